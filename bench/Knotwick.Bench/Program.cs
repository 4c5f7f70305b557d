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
        int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], out var v) ? v : fallback;
        switch (args.FirstOrDefault())
        {
            case "steady": Rows.Steady(); return;
            case "twin": Rows.Twin(rounds: Arg(1, 7), frames: Arg(2, 600)); return;
            case "first-load": Rows.FirstLoad(Arg(1, 4)); return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
