/*
 * Checks that GameSetup.Create turns an empty Scene and a ContentLoader into a game that can run.
 * The static instances are cleared beforehand, so those found afterwards must come from this call.
 * The wiring is read first; then half a second of frames runs and the draw list is searched for
 * the first level's label.
 */
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Flow;

public sealed class GameSetupTests
{
    [Fact]
    public void Builds_the_game_scene_and_runs_frames_with_it()
    {
        Prefs.Store = new KeyValueStore();
        GameController.instance = null;
        UIController.instance = null;
        Bridge.instance = null;
        SoundManager.instance = null;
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
        // A resolver is a delegate, so its Target, the object it is bound to, shows that a
        // SoundBank was registered.
        Assert.Contains(loader.AssetResolvers, r => r.Target is SoundBank);

        scene.Run(0.5);
        var passes = DrawList.ForScreen(scene);
        Assert.Contains(passes, p => p.Camera == scene.MainCamera);
        // a first start drops the player straight into level 1, with its controls
        Assert.Contains(passes, p => p.Items.Any(i => i.Component is Label { text: "LEVEL 1" }));
    }
}
