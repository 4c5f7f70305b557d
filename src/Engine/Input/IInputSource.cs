namespace Knotwick.Engine;

/// <summary>Gives the input of each frame: the window's mouse, or a test's script.</summary>
public interface IInputSource
{
    InputState Sample(Scene scene);
}
