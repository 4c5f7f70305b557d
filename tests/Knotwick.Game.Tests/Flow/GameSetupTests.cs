/*
 * Checks that the real scene setup produces a complete, playable game, and that each level brings
 * its own backdrop. Unlike the flow tests, these go through GameSetup.Create instead of wiring a
 * fixture by hand. The first test uses a loader with its default content, and the second uses a
 * temporary copy of the shipped folders with two tiny levels of its own. Both run the scene for a
 * moment after setup, before looking at what is drawn or loading further levels.
 */
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Flow;

public sealed class GameSetupTests
{
    [Fact]
    public void Builds_the_game_scene_and_runs_frames_with_it()
    {
        var scene = new Scene(new SceneOptions { Strict = true });
        var loader = new ContentLoader();

        var controller = GameSetup.Create(scene, loader);

        Assert.Same(controller, GameController.instance);
        Assert.Same(loader, controller.contentLoader);
        Assert.True(controller.levelParent.Exists());
        Assert.True(controller.captureParent.Exists());
        Assert.NotSame(controller.levelParent, controller.captureParent);
        Assert.Equal("Game", controller.Entity.Name);
        Assert.NotNull(scene.MainCamera);
        Assert.Equal(6.4f, scene.MainCamera!.orthographicSize);
        Assert.Equal(new System.Numerics.Vector2(720, 1280), controller.canvasScaler!.referenceResolution);

        var ui = UIController.instance!;
        Assert.NotNull(ui.gamePlay?.levelName);
        Assert.NotNull(ui.gamePlay!.btnBack);
        Assert.False(ui.winPopup!.Entity.ActiveSelf);   // popups wait hidden
        Assert.False(ui.losePopup!.Entity.ActiveSelf);
        Assert.NotNull(Bridge.instance);
        Assert.True(SoundManager.instance.Exists());
        // A resolver is recognised by the object its method is bound to, which shows that the
        // sound bank was hooked up to this loader.
        Assert.Contains(loader.AssetResolvers, r => r.Target is SoundBank);

        scene.Run(0.5);
        var passes = DrawList.ForScreen(scene);
        Assert.Contains(passes, p => p.Camera == scene.MainCamera);
        // a first start drops the player straight into level 1, with its controls
        Assert.Contains(passes, p => p.Items.Any(i => i.Component is Label { text: "LEVEL 1" }));
    }

    /// <summary>
    /// Setup needs the shipped prefabs, screens and settings, so those are copied, while the level
    /// folder holds just two files made here. That leaves the backdrop values under the test's
    /// control.
    /// </summary>
    [Fact]
    public void Each_level_puts_its_own_backdrop_behind_it()
    {
        string root = Path.Combine(Path.GetTempPath(), "knotwick-backdrop-" + Guid.NewGuid().ToString("N"));
        try
        {
            string shipped = ContentLoader.DefaultRoot();
            foreach (var dir in new[] { "Prefabs", "Screens", "Settings" })
                CopyDir(Path.Combine(shipped, dir), Path.Combine(root, dir));
            Directory.CreateDirectory(Path.Combine(root, "Level"));
            const string level = """
                { "root": { "name": "lv", "components": [ { "type": "LevelContent", "backdrop": "BACKDROP" }, { "type": "PlayCut" } ] } }
                """;
            // Level 1 must have no backdrop field at all. The field is swapped for an empty list
            // rather than cut out, which keeps the commas valid.
            File.WriteAllText(Path.Combine(root, "Level", "lv1.json"), level.Replace("\"backdrop\": \"BACKDROP\"", "\"ObjectDelete\": []"));
            File.WriteAllText(Path.Combine(root, "Level", "lv2.json"), level.Replace("BACKDROP", "ember"));
            var scene = new Scene(new SceneOptions { Strict = true });
            var game = GameSetup.Create(scene, new ContentLoader(root));
            scene.Run(0.2);

            Assert.True(game.LoadLevel(2));
            Assert.Equal("ember", game.backdrop!.sprite);
            // The order matters: loading the plain level after the ember one shows that the
            // default is put back and the previous backdrop does not linger.
            Assert.True(game.LoadLevel(1));
            Assert.Equal(LevelContent.DefaultBackdrop, game.backdrop.sprite);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// Copies a folder tree by calling itself for each subfolder. File.Copy without the overwrite
    /// flag throws if a file already exists, so the target has to be a fresh folder.
    /// </summary>
    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyDir(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
