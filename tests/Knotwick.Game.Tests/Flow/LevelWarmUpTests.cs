using Knotwick.Engine;

namespace Knotwick.Game.Tests.Flow;

/// <summary>The start-up's level warm-up runs beside the live game: it must reach nothing of it.</summary>
public sealed class LevelWarmUpTests
{
    [Fact]
    public void Every_shipped_level_warms_without_a_word_leaves_the_game_alone_and_hands_over_what_it_read()
    {
        var root = ContentLoader.DefaultRoot();
        var ids = Directory.GetFiles(Path.Combine(root, "Level"), "lv*.json")
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)[2..])).Order().ToArray();
        Assert.NotEmpty(ids);

        // a live game in its first level: its singletons and its scene are what the warm-up must not touch
        var live = new Scene(new SceneOptions { Strict = true });
        var loader = new ContentLoader(root);
        var game = GameSetup.Create(live, loader);
        live.Run(0.5);
        Assert.True(game.currentLevel.Exists());
        var singletons = (GameController.instance, UIController.instance, SoundManager.instance, ConditionManager.instance, Bridge.instance);
        long happenings = live.Happenings;
        var said = new List<string>();
        // on a worker, as the game runs it; what that worker says is heard
        var worker = new Thread(() => LevelWarmUp.Run(root, ids, handTo: loader));
        Action<LogLevel, string> sink = (level, line) =>
        {
            if (level >= LogLevel.Warning && Thread.CurrentThread == worker) lock (said) said.Add(line);
        };
        Log.AddSink(sink);
        try
        {
            worker.Start();
            worker.Join();
        }
        finally { Log.RemoveSink(sink); }

        Assert.Empty(said);
        Assert.Equal(singletons, (GameController.instance, UIController.instance, SoundManager.instance, ConditionManager.instance, Bridge.instance));
        Assert.Equal(happenings, live.Happenings);
        Assert.Same(game, GameController.instance);

        // the files it read are the game's now, and a level it built loads without its trial build
        var template = loader.Load(GameController.PathOf(ids[^1]));
        Assert.Same(loader, template.Loader);
        Assert.True(game.LoadLevel(ids[^1]));
        live.Run(0.5);
        Assert.Equal("lv" + ids[^1], game.currentLevel!.Entity.Name);
    }
}
