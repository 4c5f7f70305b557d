/*
 * Checks the synthesised clips, the SoundBank that hands them out by name, and the two routes by
 * which the game gets them: SoundSetup, which fills a SoundManager, and a ContentLoader, which
 * turns names in templates into clips. A clip from Get is only a handle until its Samples are
 * read; that read makes the sound or loads it from the cache folder. Tests of the finished sounds
 * use one shared bank, while the cache and length tests build their own, so that they can observe
 * what has been made or kept.
 */
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Audio;

/// <summary>
/// The synthesised sounds and how the game reaches them. Set KNOTWICK_WAV_DIR to also write every clip
/// there as a WAV file (to listen to, or to measure with sox).
/// </summary>
public class SoundBankTests
{
    /// <summary>
    /// The Assert.Same checks in this class rely on Get returning one clip object per name, and on
    /// SoundSetup drawing from this same shared bank.
    /// </summary>
    private static readonly SoundBank Bank = SoundBank.Shared;

    [Fact]
    public void EveryClipIsMono44100WithHeadroomAndNoSilence()
    {
        var dump = Environment.GetEnvironmentVariable("KNOTWICK_WAV_DIR");
        if (!string.IsNullOrEmpty(dump)) Directory.CreateDirectory(dump);
        Bank.Preload();
        foreach (var name in SoundBank.Names)
        {
            var clip = Bank.Get(name)!;
            Assert.Equal(44100, clip.SampleRate);
            Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s), name));
            // The peak limit of 0.9 leaves a tenth of full scale free, and the RMS floor of 0.01
            // catches a clip that is valid but practically empty. The name goes into the messages
            // because one loop covers all the clips.
            Assert.True(Synth.Peak(clip.Samples) <= 0.9, $"{name} peaks at {Synth.Peak(clip.Samples):0.000}");
            Assert.True(Synth.Rms(clip.Samples) > 0.01, $"{name} is nearly silent");
            if (!string.IsNullOrEmpty(dump)) WavFile.Write(clip, Path.Combine(dump, name + ".wav"));
        }
    }

    [Fact]
    public void MusicLoopsRunSeamlesslyAndKeepGoingToTheirEnd()
    {
        Assert.True(SoundBank.MenuMusic.Count >= 2 && SoundBank.LevelListMusic.Count >= 2 && SoundBank.PlayMusic.Count >= 2);
        foreach (var name in SoundBank.MusicNames)
        {
            var s = Bank.Get(name)!.Samples;
            Assert.True(s.Length >= 15 * 44100, $"{name} is only {s.Length / 44100.0:0.0} s");
            // the step from the last sample to the first is no bigger than steps inside the loop
            float largestStep = 0;
            for (int i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
            Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep, $"{name} jumps at the loop point");
            double whole = Synth.Rms(s);
            // Compares the first and the last second (44100 samples each) with the whole loop.
            // With a whole RMS of 0.1, either end would have to stay above 0.04, so a fade-in or
            // fade-out fails even when the loop point itself does not jump.
            double head = Synth.Rms(s[..44100]), tail = Synth.Rms(s[^44100..]);
            Assert.True(head > 0.4 * whole && tail > 0.4 * whole, $"{name} fades at an end of its loop");
        }
    }

    [Fact]
    public void WhatRingsPastTheLoopsEndComesBackAtItsStart()
    {
        // a note struck just before the end: its ringing continues at the start of the next time round
        var rendered = new float[1000 + 300];
        // The note starts at 900, so 100 of its samples lie inside the 1000-sample loop and 300
        // ring past it. Everything before 900 is zero, so the folded tail lands on silence and the
        // loop's first 300 samples must equal it exactly.
        for (int i = 900; i < rendered.Length; i++) rendered[i] = MathF.Exp(-(i - 900) / 100f);
        var loop = Synth.FoldLoop(rendered, 1000);
        Assert.Equal(1000, loop.Length);
        for (int i = 0; i < 300; i++) Assert.Equal(rendered[1000 + i], loop[i]);
        Assert.Equal(rendered[999], loop[999]);
    }

    [Fact]
    public void ShortSoundsStartAndEndWithoutAClick()
    {
        foreach (var name in SoundBank.Names.Except(SoundBank.MusicNames))
        {
            var s = Bank.Get(name)!.Samples;
            // A first or last sample far from zero would be heard as a click, so both must lie
            // within 1 % of full scale.
            Assert.True(Math.Abs(s[0]) < 0.01 && Math.Abs(s[^1]) < 0.01, name);
            Assert.True(s.Length < 3 * 44100, $"{name} is long for an effect");
        }
    }

    [Fact]
    public void TheStartUpBuilderMakesAReadyManager()
    {
        var scene = new Scene(new SceneOptions { Strict = true });
        var m = SoundSetup.CreateSoundManager(scene);
        Assert.Same(m, SoundManager.instance);
        Assert.Same(m, SoundSetup.CreateSoundManager(scene)); // asked again: the same one

        var sources = new[] { m.audioSource, m.backgroundSound, m.nextPageLevelAudioSource };
        Assert.All(sources, s => Assert.True(s.Exists()));
        // Three distinct sources matter because starting music sets the clip of its source; if the
        // page turn shared it, its preset clip would be replaced.
        Assert.Equal(3, sources.Distinct().Count());
        Assert.True(m.backgroundSound!.loop);
        Assert.Same(Bank.Get(SoundBank.PageTurn), m.nextPageLevelAudioSource!.clip);
        foreach (var list in new[] { m.listMusicMainMenu, m.listMusicSelectLevel, m.listMusicGamePlay, m.listDialogWin,
                     m.listDialogLose, m.trueSound, m.failSound })
        {
            Assert.True(list.Count >= 2);
            Assert.All(list, c => Assert.NotNull(c));
        }
        Assert.All(new[] { m.mainButton, m.playButton, m.settingButton, m.hintButton }, c => Assert.NotNull(c));
        Assert.Empty(m.listMusicMainMenu.Intersect(m.listMusicGamePlay));

        // Runs the manager's first frame before any music is asked for, as SoundRig does.
        scene.Step(1f / 60f);
        m.PlayBackgroundSound(m.listMusicMainMenu);
        Assert.Contains(m.backgroundSound.clip, m.listMusicMainMenu);
        Assert.True(m.backgroundSound.isPlaying);
    }

    [Fact]
    public void TemplatesNameSoundsThroughTheBank()
    {
        var loader = new ContentLoader(Path.GetTempPath());
        // Attached before Instantiate, because that is where names become clips: the bad template
        // further down parses without error and fails only when it is instantiated.
        Bank.AttachTo(loader);
        var template = loader.Parse("Level/sounds", """
            { "root": { "name": "lv", "components": [
                { "type": "AudioSource" },
                { "type": "LevelSound", "winSound": "lantern_lit", "loseSound": "lose_sting" },
                { "type": "ShowPlayAudio", "sounds": ["pop", null, "whoosh"], "timePlay": 0.5 } ] } }
            """);
        var scene = new Scene(new SceneOptions { Strict = true });
        var e = loader.Instantiate(template, scene.Root);
        var level = e.GetComponent<LevelSound>()!;
        Assert.Same(Bank.Get(SoundBank.LanternLit), level.winSound);
        Assert.Same(Bank.Get(SoundBank.LoseSting), level.loseSound);
        // The null in the template's list keeps its place between the two clips and is not dropped
        // or treated as an unknown name.
        Assert.Equal([Bank.Get(SoundBank.Pop), null, Bank.Get(SoundBank.Whoosh)], e.GetComponent<ShowPlayAudio>()!.sounds);

        // Resolve answers null both for a known name asked for as another type and for an unknown
        // name. The loader then turns an unknown name into an exception that quotes it, so a
        // typing error in a template can be found.
        Assert.Null(Bank.Resolve(typeof(string), "pop"));
        Assert.Null(Bank.Resolve(typeof(AudioClip), "no-such-sound"));
        var bad = loader.Parse("Level/bad", """{ "root": { "name": "x", "components": [ { "type": "LevelSound", "winSound": "no-such-sound" } ] } }""");
        var ex = Assert.ThrowsAny<Exception>(() => loader.Instantiate(bad, scene.Root));
        Assert.Contains("no-such-sound", ex.Message);
    }

    [Fact]
    public void TheCacheGivesBackTheSameSoundAndABadFileIsMadeAgain()
    {
        var dir = Path.Combine(Path.GetTempPath(), "knotwick-sound-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = new SoundBank(dir);
            Assert.False(first.IsCached(SoundBank.Pop));
            var made = first.Get(SoundBank.Pop)!;
            var again = new SoundBank(dir);
            Assert.False(again.IsCached(SoundBank.Pop)); // handing out the clip makes nothing, so nothing is kept yet
            // Read only for its effect: this makes the sound and writes its cache file, which the
            // other bank on the same folder then sees.
            _ = made.Samples;
            Assert.True(again.IsCached(SoundBank.Pop));
            Assert.False(again.IsCached(SoundBank.Whoosh));
            // kept as the sound output plays it: 16-bit samples
            Assert.Equal(Pcm(made.Samples), Pcm(again.Get(SoundBank.Pop)!.Samples));
            // One hit shows that the samples just compared came from the file and were not
            // synthesised a second time.
            Assert.Equal(1, again.CacheHits);

            var file = Assert.Single(Directory.GetFiles(dir));
            File.WriteAllBytes(file, [1, 2, 3, 4, 5]);
            var afterDamage = new SoundBank(dir);
            // The file still exists, so this shows that IsCached looks at what the file holds and
            // not just at whether it is there.
            Assert.False(afterDamage.IsCached(SoundBank.Pop));
            // Compared as floats without Pcm, since neither side has been through the 16-bit file.
            // Equality therefore also needs the synthesis to give the same samples each time.
            Assert.Equal(made.Samples, afterDamage.Get(SoundBank.Pop)!.Samples);
            Assert.Equal(0, afterDamage.CacheHits);

            // a cache folder that cannot be made: the sound is still there
            var blocked = Path.Combine(dir, "blocked");
            // A plain file of this name makes it impossible to create the folder "blocked/inner",
            // so the bank has to manage without a cache.
            File.WriteAllText(blocked, "a file where the folder should be");
            Assert.Equal(made.Samples, new SoundBank(Path.Combine(blocked, "inner")).Get(SoundBank.Pop)!.Samples);
        }
        finally
        {
            // An exception thrown from here would replace the test's own failure, so cleanup
            // errors are swallowed.
            try { Directory.Delete(dir, true); } catch { /* temp */ }
        }
    }

    /// <summary>
    /// Rounds floats to the 16-bit steps that the cache stores. Samples read back differ slightly
    /// from the made ones, so they can only be compared after this; values beyond full scale are
    /// clamped.
    /// </summary>
    private static short[] Pcm(float[] samples) =>
        samples.Select(x => (short)Math.Clamp((int)MathF.Round(x * 32767f), -32768, 32767)).ToArray();

    [Fact]
    public void EverySoundHasItsLengthKnownAheadAndTheCacheKeepsWhatAFirstScreenPlays()
    {
        // Both sides are sorted, so this compares the sets of names: a sound without a length
        // fails, and so does a length without a sound.
        Assert.Equal(SoundBank.Names.Order(), SoundLengths.Samples.Keys.Order());
        // each sound made is as long as its line says (a changed recipe changes its line)
        var bank = new SoundBank();
        // Synthesises the sounds in parallel, so Get and Samples must stand concurrent use on one
        // bank. Each mismatch is formatted as a table entry, ready to paste into SoundLengths.
        var wrong = SoundBank.Names.AsParallel().Select(n => (n, made: bank.Get(n)!.Samples.Length))
            .Where(x => x.made != SoundLengths.Samples[x.n]).Select(x => $"[\"{x.n}\"] = {x.made},").ToList();
        Assert.True(wrong.Count == 0, "update SoundLengths: " + string.Join(" ", wrong));

        // a clip handed out knows its length without being made
        var fresh = new SoundBank();
        var music = fresh.Get(SoundBank.PlayMusic[0])!;
        Assert.Equal(SoundLengths.Samples[music.Name], music.SampleCount);
        // Checked after SampleCount has been read, so it also shows that asking for the length
        // does not trigger the synthesis.
        Assert.False(music.IsMade);

        // what the cache keeps: the effects and the menu's music, not the music made on a worker when first wanted
        Assert.True(SoundBank.IsKept(SoundBank.Pop) && SoundBank.MenuMusic.All(SoundBank.IsKept));
        Assert.DoesNotContain(SoundBank.LevelListMusic.Concat(SoundBank.PlayMusic), SoundBank.IsKept);
        var dir = Path.Combine(Path.GetTempPath(), "knotwick-sound-kept-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cached = new SoundBank(dir);
            // Both sounds are made, but only the effect may leave a file. A folder holding just
            // the whoosh file shows that play music is skipped when it is made, not merely
            // reported as not kept.
            _ = cached.Get(SoundBank.PlayMusic[1])!.Samples;
            _ = cached.Get(SoundBank.Whoosh)!.Samples;
            Assert.Equal(new[] { SoundBank.Whoosh + ".kwsnd" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally { try { Directory.Delete(dir, true); } catch { /* temp */ } }
    }

    [Fact]
    public void WavExportIsSixteenBitMonoPcm()
    {
        var clip = new AudioClip("t", [0f, 0.5f, -1f, 2f], 22050);
        using var ms = new MemoryStream();
        WavFile.Write(clip, ms);
        var b = ms.ToArray();
        // A 44-byte header followed by four samples of two bytes each; the data size at offset 40
        // must give the same 8 bytes.
        Assert.Equal(44 + 8, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(b, 22));     // channels
        Assert.Equal(22050, BitConverter.ToInt32(b, 24)); // rate
        Assert.Equal(16, BitConverter.ToInt16(b, 34));    // bits
        Assert.Equal(8, BitConverter.ToInt32(b, 40));
        short[] samples = [BitConverter.ToInt16(b, 44), BitConverter.ToInt16(b, 46), BitConverter.ToInt16(b, 48), BitConverter.ToInt16(b, 50)];
        // Samples are scaled by 32767: 0.5 gives 16383.5, which rounds to 16384, and -1 gives
        // -32767. The 2 lies out of range and is clamped to 32767 instead of wrapping round.
        Assert.Equal([0, 16384, -32767, 32767], samples.Select(x => (int)x));
    }
}
