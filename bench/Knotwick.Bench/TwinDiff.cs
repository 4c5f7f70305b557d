using Knotwick.Engine;
using Knotwick.Game;
using nkast.Aether.Physics2D.Dynamics;

namespace Knotwick.Bench;

public static class TwinDiff
{
    public static void Run(int level, int frames)
    {
        Log.Console = false;
        var loader = new ContentLoader();
        SoundBank.Shared.AttachTo(loader);
        var twin = new LevelTwin(loader, level);
        var ours = twin.Run.Scene.Physics.AetherWorld;
        for (int i = 0; i < frames && !twin.Run.HasOutcome; i++)
        {
            twin.Time(1);
            if (i == 0) Console.WriteLine($"contacts copied {twin.Contacts}, afresh {twin.ContactsAfresh}");
            Console.WriteLine($"f{i}: ours awake {NAwake(ours)} enabled {NEnabled(ours)} bodies {ours.BodyList.Count} contacts {Touching(ours)} | bare awake {NAwake(twin.Bare)} enabled {NEnabled(twin.Bare)} bodies {twin.Bare.BodyList.Count} contacts {Touching(twin.Bare)} drift {twin.Drift():0.000}");
        }
        foreach (var b in ours.BodyList)
            Console.WriteLine($"  ours {(b.Tag as Body2D)?.Entity.PathName} {b.BodyType} awake {b.Awake} en {b.Enabled} sleepOk {b.SleepingAllowed} fix {b.FixtureList.Count} v {b.LinearVelocity.Length():0.000}");
        foreach (var b in twin.Bare.BodyList)
            Console.WriteLine($"  bare {b.BodyType} awake {b.Awake} en {b.Enabled} sleepOk {b.SleepingAllowed} fix {b.FixtureList.Count} v {b.LinearVelocity.Length():0.000}");
    }
    static int NAwake(World w) { int n = 0; foreach (var b in w.BodyList) if (b.Awake && b.Enabled && b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) n++; return n; }
    static int NEnabled(World w) { int n = 0; foreach (var b in w.BodyList) if (b.Enabled) n++; return n; }
    static int Touching(World w) { int n = 0; int all = 0; foreach (var c in w.ContactList) { all++; if (c.IsTouching) n++; } return n * 1000 + all; }
}
