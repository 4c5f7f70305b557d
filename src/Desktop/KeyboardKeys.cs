using Knotwick.Engine;
using Raylib_cs;

namespace Knotwick.Desktop;

/// <summary>The keys of the window's keyboard that went down this frame, as the engine names them.</summary>
internal static class KeyboardKeys
{
    private static readonly (KeyboardKey window, Key game)[] Map =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.M, Key.M), (KeyboardKey.R, Key.R),
    };

    private static bool Held(KeyboardKey k) => Raylib.IsKeyDown(k) || Raylib.IsKeyPressed(k);

    public static IReadOnlyList<Key> Pressed()
    {
        List<Key>? keys = null;
        foreach (var (window, game) in Map)
            if (Raylib.IsKeyPressed(window) && !(keys?.Contains(game) ?? false)) (keys ??= new()).Add(game);
        // Ctrl+Z: take back the last move (Z alone is nothing); a Ctrl let go within the frame still counts
        if (Raylib.IsKeyPressed(KeyboardKey.Z) && (Held(KeyboardKey.LeftControl) || Held(KeyboardKey.RightControl)))
            (keys ??= new()).Add(Key.Undo);
        return keys is null ? Array.Empty<Key>() : keys;
    }
}
