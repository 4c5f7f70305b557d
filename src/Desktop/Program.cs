using Knotwick.Engine;

namespace Knotwick.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var scene = new Scene(new SceneOptions { Strict = false });
        scene.Run(1.0);
        Console.WriteLine($"Knotwick ran {scene.Frame} frames headless.");
        return 0;
    }
}
