using System.Collections;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Takes the win snapshot: at the end of the frame the capture camera draws once into an off-screen target (the
/// dormant capture copy of the level shown as if it were on, with the capture canvas over it), a rectangle of it
/// becomes an RGB picture, "shared img.png" in the temporary cache folder, and the share sheet opens with it.
/// </summary>
public class ImageCapturing : Component
{
    public const string SharedFileName = "shared img.png";
    /// <summary>The depth value the target is asked for.</summary>
    public const int DepthValue = 300;
    /// <summary>A rectangle narrower or lower than this many pixels is not captured.</summary>
    public const int MinimumSide = 64;
    public const string ShareSubject = "Get for free now!";
    public const string ShareText = "Da vinci would be proud of you!";
    public const string ShareTitle = "Knotwick";

    /// <summary>The camera of snapshots: kept switched off so it never draws over the screen; drawn only here.</summary>
    public Camera? captureCamera;
    /// <summary>The off-screen target, as large as the screen was when this component was made.</summary>
    [NotSerialized] public RenderTarget? renderTexture;
    /// <summary>The picture of the capture in progress, from the copy to the file write.</summary>
    [NotSerialized] public PixelImage? cachedTexture;
    /// <summary>Where the shared picture is written; none, the game's temporary cache folder.</summary>
    [NotSerialized] public string? cacheFolder;
    /// <summary>Shows the share request; none, and only the file is written.</summary>
    [NotSerialized] public IShareSheet? shareSheet;
    /// <summary>The dormant subtree the capture camera shows; none, the game controller's capture copy.</summary>
    [NotSerialized] public Entity? revealRoot;

    /// <summary>The path of the shared picture.</summary>
    public string SharedFilePath => Path.Combine(cacheFolder ?? DefaultCacheFolder(), SharedFileName);

    /// <summary>The game's cache folder, by the system's convention (see <see cref="UserFolders"/>).</summary>
    public static string DefaultCacheFolder() => UserFolders.Cache();

    protected override void Awake()
    {
        renderTexture = new RenderTarget(Math.Max(1, Scene.ScreenWidth), Math.Max(1, Scene.ScreenHeight), DepthValue);
    }

    protected override void OnDestroy()
    {
        renderTexture?.Release();
        renderTexture = null;
    }

    /// <summary>Captures <paramref name="rect"/> (pixels of the target) at the end of this frame and shares it; returns at once.</summary>
    public virtual void TakeLevelScreenshot(CaptureRect rect)
    {
        if (!IsActiveAndEnabled) { Log.Warn("snapshot: the image capturing is switched off; nothing is captured"); return; }
        StartCoroutine(Capture(rect));
    }

    /// <summary>The whole pixels of a rectangle side: 100.9 gives 100.</summary>
    public static int WholePixels(float side) => float.IsFinite(side) ? (int)MathF.Floor(side) : 0;

    /// <summary>Whether a rectangle is large enough to capture.</summary>
    public static bool LargeEnough(CaptureRect rect) => rect.width >= MinimumSide && rect.height >= MinimumSide;

    private IEnumerator Capture(CaptureRect rect)
    {
        yield return WaitForEndOfFrame.Instance;
        if (!LargeEnough(rect)) yield break;
        CaptureNow(rect);
    }

    /// <summary>The capture itself: target, draw, copy, PNG, share; the camera and the active target are put back whatever happens.</summary>
    private void CaptureNow(CaptureRect rect)
    {
        var cam = captureCamera;
        var target = renderTexture;
        if (!cam.Exists() || target is null || target.Released)
        {
            Log.Warn("snapshot: there is no capture camera or target; nothing is captured");
            return;
        }
        var renderer = Scene.Renderer;
        string path = SharedFilePath;
        bool written = false;
        try
        {
            cam.targetTexture = target;
            renderer.ActiveTarget = target;
            var reveal = revealRoot ?? (GameController.instance.Exists() ? GameController.instance.captureLevelRoot : null);
            using (reveal.Exists() ? DrawList.RevealDormant(reveal) : null)
                renderer.Render(cam);

            cachedTexture = null; // an earlier picture is let go
            var px = Within(rect, target);
            cachedTexture = renderer.ReadPixels(px, withAlpha: false);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            WriteReplacing(path, cachedTexture.EncodePng());
            written = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"snapshot: {path} could not be written ({e.Message}); nothing is shared");
        }
        finally
        {
            cachedTexture = null;
            renderer.ActiveTarget = null;
            cam.targetTexture = null;
        }
        if (!written) return;
        if (shareSheet is null) { Log.Info($"snapshot: {path} written; there is no share sheet here"); return; }
        shareSheet.Share(path, ShareSubject, ShareText, ShareTitle);
    }

    /// <summary>
    /// The whole pixels of <paramref name="rect"/> that lie on the target. The target keeps the screen size it was made
    /// with, so after the window grows the full-screen rectangle reaches past it: the picture is then the target's,
    /// not one with a black band.
    /// </summary>
    public static PixelRect Within(CaptureRect rect, RenderTarget target)
    {
        int x = Math.Max(0, WholePixels(rect.x)), y = Math.Max(0, WholePixels(rect.y));
        int w = Math.Min(WholePixels(rect.width), target.Width - x), h = Math.Min(WholePixels(rect.height), target.Height - y);
        if (w != WholePixels(rect.width) || h != WholePixels(rect.height))
            Log.Info($"snapshot: the rectangle reaches past the {target.Width}×{target.Height} target; the picture is cut to it");
        return new PixelRect(x, y, Math.Max(1, w), Math.Max(1, h));
    }

    /// <summary>Writes beside the file and renames over it, so a reader never sees half a picture.</summary>
    private static void WriteReplacing(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }
}
