using System.Diagnostics;
using Knotwick.Engine;

namespace Knotwick.Desktop;

/// <summary>What the frame hooks share: the game's scene, the renderer and view, the frame's number and clock.</summary>
internal sealed class WindowFrame
{
    public WindowFrame(Scene scene, RaylibRenderer renderer, GameView view)
    {
        Scene = scene;
        Renderer = renderer;
        View = view;
    }

    public Scene Scene { get; }
    public RaylibRenderer Renderer { get; }
    /// <summary>Where the game is drawn in the window this frame (fitted to the window's size).</summary>
    public GameView View { get; set; }
    /// <summary>The frame being run, counted from 1.</summary>
    public long Number { get; internal set; }
    /// <summary>The wall clock since the loop began.</summary>
    public Stopwatch Clock { get; } = Stopwatch.StartNew();
    /// <summary>Something the run was asked to do failed: the game exits with 1.</summary>
    public bool Failed { get; set; }
    /// <summary>This is the run's last frame: the loop ends after it.</summary>
    public bool Last { get; set; }

    /// <summary>Writes what the window shows to <paramref name="path"/> as a PNG; false (logged) when it cannot.</summary>
    public bool WriteScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Renderer.ReadWindow().SavePng(path);
            Log.Info($"screenshot written to {path}");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"the screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
