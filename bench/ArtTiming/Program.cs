// Times drawing the game's art from cold, per picture, and optionally writes it all out for looking at.
// dotnet run -c Release --project bench/ArtTiming [-- --dump DIR | --parallel]
using System.Diagnostics;
using Knotwick.Engine;
using Knotwick.Game;

var total = Stopwatch.StartNew();
GameArt.RegisterAll();
if (args.Contains("--parallel"))
{
    // as the window does at start: every picture at once on the thread pool, from cold
    var wall = Stopwatch.StartNew();
    Parallel.ForEach(GameArt.SpriteNames, n => { if (ArtLibrary.TryGetSprite(n, out var a)) _ = a.Image; });
    Console.WriteLine($"draw all in parallel (cold): {wall.Elapsed.TotalMilliseconds:0.0} ms wall for {GameArt.SpriteNames.Count} sprites");
    return;
}
var register = total.Elapsed;
var times = new List<(string name, double ms, int px)>();
foreach (var name in GameArt.SpriteNames)
{
    ArtLibrary.TryGetSprite(name, out var art);
    var sw = Stopwatch.StartNew();
    var img = art.Image;
    times.Add((name, sw.Elapsed.TotalMilliseconds, img.Width * img.Height));
}
Console.WriteLine($"register {register.TotalMilliseconds:0.0} ms; draw all (cold, first run in process) {times.Sum(t => t.ms):0.0} ms for {times.Count} sprites, {times.Sum(t => t.px) / 1e6:0.00} Mpx");
foreach (var t in times.OrderByDescending(t => t.ms).Take(8)) Console.WriteLine($"  {t.name,-22} {t.ms,7:0.0} ms  {t.px,8} px");
// warm: a fresh set drawn again, now that the code is jitted
var runs = new List<double>();
for (int i = 0; i < 5; i++) { GameArt.RegisterAll(); runs.Add(GameArt.DrawAll().TotalMilliseconds); }
runs.Sort();
Console.WriteLine($"draw all (warm) median {runs[runs.Count / 2]:0.0} ms, min {runs[0]:0.0} ms");
int di = Array.IndexOf(args, "--dump");
if (di >= 0 && di + 1 < args.Length) { GameArt.DumpAll(args[di + 1]); Console.WriteLine($"written to {args[di + 1]}"); }
// warm, per picture
GameArt.RegisterAll();
var warm = new List<(string, double)>();
foreach (var name in GameArt.SpriteNames)
{
    ArtLibrary.TryGetSprite(name, out var art);
    var sw = Stopwatch.StartNew();
    _ = art.Image;
    warm.Add((name, sw.Elapsed.TotalMilliseconds));
}
Console.WriteLine("warm, slowest: " + string.Join(", ", warm.OrderByDescending(w => w.Item2).Take(6).Select(w => $"{w.Item1} {w.Item2:0.0} ms")));
