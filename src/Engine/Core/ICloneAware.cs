namespace Knotwick.Engine;

/// <summary>A component that needs to adjust itself after being copied from another.</summary>
public interface ICloneAware
{
    void OnCloned(Component original);
}
