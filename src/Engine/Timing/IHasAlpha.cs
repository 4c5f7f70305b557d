namespace Knotwick.Engine;

/// <summary>Something with an alpha that tweens can fade: sprites, images, canvas groups, skeletons.</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}
