/*
 * Picks a timing by the first argument and runs it with the numbers that follow, or with defaults.
 * Each case returns, so BenchmarkDotNet's switcher gets the arguments only when no name matches.
 */
using BenchmarkDotNet.Running;

namespace Knotwick.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "quick")
        {
            QuickTiming.Run();
            return;
        }
        // Index 0 is the command's own name. A missing or non-integer argument gives the fallback:
        // "twin 9 x" runs 9 rounds of 300 frames.
        int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], out var v) ? v : fallback;
        switch (args.FirstOrDefault())
        {
            case "steady": Rows.Steady(); return;
            case "twin": Rows.Twin(rounds: Arg(1, 7), frames: Arg(2, 300)); return;
            case "twin-cold": Rows.TwinCold(rounds: Arg(1, 7), frames: Arg(2, 10)); return;
            case "first-load": Rows.FirstLoad(Arg(1, 4)); return;
            case "rewind": RewindTiming.Run(rounds: Arg(1, 7), seconds: Arg(2, 10)); return;
            case "win-frame": WinFrame.Run(Arg(1, 3)); return;
            case "move-probe": MoveProbe.Run(Arg(1, 7)); return;
            case "sounds":
                foreach (var name in Knotwick.Game.SoundBank.Names.OrderBy(n => n))
                {
                    // A new bank for each name, so nothing held by an earlier instance shortens
                    // this time.
                    var bank = new Knotwick.Game.SoundBank();
                    var sw = System.Diagnostics.Stopwatch.StartNew();
                    int n = bank.Get(name)!.Samples.Length;
                    System.Console.WriteLine($"{name} {sw.Elapsed.TotalMilliseconds:0.0} ms {n} samples");
                }
                return;
            case "twin-diff": TwinDiff.Run(Arg(1, 37), Arg(2, 60)); return;
            // Takes any number of levels, run in the order given; with none it does nothing, and
            // text that is no integer throws.
            case "twin-happenings": foreach (var l in args.Skip(1)) TwinHappenings.Run(int.Parse(l)); return;
            case "twin-profile": TwinProfile.Run(Arg(1, 2), Arg(2, 20)); return;
            case "twin-sync": foreach (var l in args.Skip(1)) TwinSync.Run(int.Parse(l)); return;
        }
        // No arguments at all also ends here, as null matches no case.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
