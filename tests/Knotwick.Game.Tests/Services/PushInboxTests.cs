/*
 * Checks how InboxPushMessaging treats files and folders that are not what it expects, and how
 * ServiceSettings picks the inbox folder. A test builds a temporary folder, puts files, links or
 * pipes in it, calls DeliverPending by hand, then compares the captured log lines and what is left
 * on disk. The log sink fills a list that the tests read through Lines, a copy taken under the
 * same lock. Two tests add a ServiceControl as the message handler, to see how message text
 * appears in the log. xUnit makes a new instance for each case, so folder, scene and captured
 * lines start fresh.
 */
using System.Diagnostics;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Services;

/// <summary>What other programs (or a careless hand) can leave in the push inbox, and where the inbox may be.</summary>
public sealed class PushInboxTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knotwick-inbox-").FullName;
    private readonly Scene _scene = new(new SceneOptions { Strict = true });
    private readonly List<string> _lines = new();
    private readonly Action<LogLevel, string> _sink;

    public PushInboxTests()
    {
        // Lines can arrive from another thread, since one test delivers inside Task.Run, so the
        // list is locked for writing here and for copying in Lines.
        _sink = (_, l) => { lock (_lines) _lines.Add(l); };
        // The delegate is kept in _sink because Dispose must pass the same one to RemoveSink.
        Log.AddSink(_sink, _scene);
    }

    /// <summary>
    /// The sink goes first, so later log lines no longer reach this instance; a folder that cannot
    /// be deleted does not fail the test.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(_sink);
        try { Directory.Delete(_dir, recursive: true); } catch { }
    }

    private List<string> Lines { get { lock (_lines) return _lines.ToList(); } }
    private string Data => Path.Combine(_dir, "data");
    /// <summary>
    /// This is also the default place under the data folder, which the last test expects whenever a
    /// configured path is turned down.
    /// </summary>
    private string Inbox => Path.Combine(Data, "push-inbox");

    /// <summary>
    /// Runs the system's mkfifo and waits for it, so the pipe exists on return; a non-zero exit
    /// code fails the test here and not later in a confusing way.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", new[] { path });
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    // what lies in the inbox as a.json → the words of its one line
    [InlineData("link to /dev/zero", "is a link (to \"/dev/zero\"), not a file")]
    [InlineData("link to a file", "is a link (to ")]
    [InlineData("pipe", "is empty, or not a plain file")]
    [InlineData("empty", "is empty, or not a plain file")]
    [InlineData("too big", "holds 70,000 bytes, more than a message's 65,536")]
    [InlineData("not json", "is not a message (")]
    [InlineData("not utf-8", "is not a message (")]
    [InlineData("an array", "is not a message (not a JSON object)")]
    public async Task A_file_that_is_no_message_is_refused_in_one_line_and_set_aside_once(string what, string said)
    {
        Directory.CreateDirectory(Inbox);
        var file = Path.Combine(Inbox, "a.json");
        var victim = Path.Combine(_dir, "other-program", "config.json");
        Directory.CreateDirectory(Path.GetDirectoryName(victim)!);
        // The victim holds a well-formed message on purpose: if the link to it were followed, a
        // message would be delivered and the count below would no longer be 0.
        File.WriteAllText(victim, """{ "notification": { "title": "not yours" } }""");
        switch (what)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "link to a file": File.CreateSymbolicLink(file, victim); break;
            case "pipe": MakeFifo(file); break;
            case "empty": File.WriteAllBytes(file, Array.Empty<byte>()); break;
            // The fixed text around the x's is 11 characters (9 before, 2 after), so 69,989 x's
            // make exactly the 70,000 bytes named in the expected line.
            case "too big": File.WriteAllText(file, "{\"from\":\"" + new string('x', 70_000 - 11) + "\"}"); break;
            case "not json": File.WriteAllText(file, "{ not json"); break;
            // The bytes 0xFF and 0xFE cannot occur in UTF-8, so this file is not valid text even
            // though it is framed by braces and quotes.
            case "not utf-8": File.WriteAllBytes(file, new byte[] { (byte)'{', (byte)'"', 0xff, 0xfe, (byte)'"', (byte)'}' }); break;
            case "an array": File.WriteAllText(file, "[1, 2]"); break;
        }
        // With a span of an hour, the deliveries seen in the test come from its own DeliverPending
        // calls.
        using var push = new InboxPushMessaging(Inbox, TimeSpan.FromHours(1));
        int messages = 0;
        push.MessageReceived += (_, _) => messages++;

        // Two passes run back to back: the second must find nothing and add no second line. They
        // run on a worker thread because opening a pipe without a writer can block, and the
        // ten-second wait then turns a hang into a failure.
        var run = Task.Run(() => { using (_scene.Enter()) return push.DeliverPending() + push.DeliverPending(); });
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)) + messages); // a pipe never hangs it

        var line = Assert.Single(Lines);
        Assert.StartsWith("push inbox: \"a.json\" " + said, line);
        Assert.EndsWith("; set aside in refused/", line);
        Assert.InRange(line.Length, 1, 400);
        Assert.False(Path.Exists(file));
        // A link is moved as a link, so its own LinkTarget also counts as proof that it arrived in
        // refused/.
        Assert.True(Path.Exists(Path.Combine(Inbox, "refused", "a.json")) || new FileInfo(Path.Combine(Inbox, "refused", "a.json")).LinkTarget is not null);
        Assert.Equal("""{ "notification": { "title": "not yours" } }""", File.ReadAllText(victim)); // what a link led to is untouched
        var delivered = Path.Combine(Inbox, "delivered");
        Assert.False(Directory.Exists(delivered) && Directory.GetFileSystemEntries(delivered).Length > 0);
    }

    [Fact]
    public void A_message_cannot_forge_a_log_line_nor_drive_the_terminal()
    {
        Directory.CreateDirectory(Inbox);
        // In this raw string the backslash sequences are JSON escapes, so the parsed title holds a
        // real line break and the body real escape characters.
        File.WriteAllText(Path.Combine(Inbox, "m.json"),
            """{ "notification": { "title": "Hi\nerror: the game stopped: forged", "body": "\u001b[2J\u001b[31mred" }, "data": { "k\r\n": "v\u0007" } }""");
        var control = _scene.CreateEntity("ServiceControl").AddComponent<ServiceControl>();
        using var push = new InboxPushMessaging(Inbox, TimeSpan.FromHours(1));
        push.MessageReceived += control.OnMessageReceived;
        using (_scene.Enter()) Assert.Equal(1, push.DeliverPending());

        // The comparison covers the whole log: the control characters come back as visible escapes
        // in title, body, data key and data value, so the forged text stays inside its own line.
        Assert.Equal(new[]
        {
            "Received a new message", "title: Hi\\nerror: the game stopped: forged", "body: \\u001b[2J\\u001b[31mred",
            "data:", "  k\\r\\n: v\\u0007",
        }, Lines);
    }

    [Fact]
    public void A_long_message_field_is_cut_with_its_size()
    {
        Directory.CreateDirectory(Inbox);
        // The file is 60,014 bytes, below the 65,536 limit, so it is delivered and only the logged
        // field is cut.
        File.WriteAllText(Path.Combine(Inbox, "m.json"), "{ \"from\": \"" + new string('f', 60_000) + "\" }");
        var control = _scene.CreateEntity("ServiceControl").AddComponent<ServiceControl>();
        using var push = new InboxPushMessaging(Inbox, TimeSpan.FromHours(1));
        push.MessageReceived += control.OnMessageReceived;
        using (_scene.Enter()) push.DeliverPending();
        var from = Assert.Single(Lines, l => l.StartsWith("from: "));
        Assert.Equal("from: " + new string('f', LogText.DefaultMax) + "… (60,000 characters)", from);
    }

    [Fact]
    public void A_refused_file_that_cannot_be_moved_is_said_once_and_passed_over()
    {
        // A non-empty folder already has the name the refused file would take, so the move fails.
        Directory.CreateDirectory(Path.Combine(Inbox, "refused", "bad.json", "in the way"));
        File.WriteAllText(Path.Combine(Inbox, "bad.json"), "nope");
        using var push = new InboxPushMessaging(Inbox, TimeSpan.FromHours(1));
        // Three passes must still give one line: the file stays in the inbox, so the messaging
        // object has to remember that it was passed over.
        using (_scene.Enter()) for (int i = 0; i < 3; i++) push.DeliverPending();
        Assert.EndsWith("it could not be set aside, and is passed over from now on", Assert.Single(Lines));
        Assert.True(File.Exists(Path.Combine(Inbox, "bad.json")));
    }

    [Theory]
    [InlineData("delivered is a link")]
    [InlineData("refused is a file")]
    public void An_inbox_folder_that_is_not_plain_moves_nothing_through_it(string how)
    {
        Directory.CreateDirectory(Inbox);
        var elsewhere = Directory.CreateDirectory(Path.Combine(_dir, "elsewhere")).FullName;
        if (how == "delivered is a link") Directory.CreateSymbolicLink(Path.Combine(Inbox, "delivered"), elsewhere);
        else File.WriteAllText(Path.Combine(Inbox, "refused"), "a file where the folder would be");
        // One file would go to delivered/ and the other to refused/. Both must stay put although
        // only one of the two folders is wrong, and the fault is logged once over two passes.
        File.WriteAllText(Path.Combine(Inbox, "m.json"), "{}");
        File.WriteAllText(Path.Combine(Inbox, "bad.json"), "nope");
        using var push = new InboxPushMessaging(Inbox, TimeSpan.FromHours(1));
        using (_scene.Enter()) { push.DeliverPending(); push.DeliverPending(); }
        Assert.Empty(Directory.GetFiles(elsewhere));
        Assert.True(File.Exists(Path.Combine(Inbox, "m.json")) && File.Exists(Path.Combine(Inbox, "bad.json")));
        Assert.Contains("is not a plain folder", Assert.Single(Lines));
    }

    [Theory]
    // "pushInbox" of services.json → the inbox used, under the data folder (null: none), and the words of the line
    [InlineData(null, "push-inbox", null)]
    [InlineData("mail/in", "mail/in", null)]
    [InlineData("../../victim", "push-inbox", "leads out of the data folder")]
    [InlineData("/etc", "push-inbox", "is not a path inside the data folder")]
    [InlineData("~/x", "push-inbox", "is not a path inside the data folder")]
    [InlineData(".", "push-inbox", "is the data folder itself")]
    [InlineData("sub/../..", "push-inbox", "leads out of the data folder")]
    [InlineData("linked", "push-inbox", "passes through a link (\"linked\" leads to")]
    [InlineData("linked/in", "push-inbox", "passes through a link")]
    [InlineData("settings.json/in", "push-inbox", "which is a file")]
    [InlineData("#default is a link", null, "push messages stay off")]
    public void The_inbox_stays_inside_the_data_folder(string? asked, string? used, string? said)
    {
        Directory.CreateDirectory(Data);
        var victim = Directory.CreateDirectory(Path.Combine(_dir, "victim")).FullName;
        File.WriteAllText(Path.Combine(victim, "config.json"), "{}");
        Directory.CreateSymbolicLink(Path.Combine(Data, "linked"), victim);
        File.WriteAllText(Path.Combine(Data, "settings.json"), "{}");
        // The marker stands for a setup and not a path: the default inbox itself becomes a link
        // and nothing is configured. There is then no folder left to fall back on, so the expected
        // result is null.
        if (asked == "#default is a link") { Directory.CreateSymbolicLink(Inbox, victim); asked = null; }
        var settings = new ServiceSettings { PushInbox = asked };

        string? inbox;
        using (_scene.Enter()) inbox = settings.PushInboxFolder(Data);

        // A refused path gives the default folder, not an error: "sub/../.." climbs out of the
        // data folder, so the result is push-inbox under it and one line says why.
        Assert.Equal(used is null ? null : Path.Combine(Data, used), inbox);
        if (said is null) Assert.Empty(Lines);
        else Assert.Contains(said, Assert.Single(Lines));
        // A real delivery pass follows, because the victim's config.json holds "{}", which counts
        // as a valid message: an inbox that led there would move it into victim/delivered.
        if (inbox is not null)
        {
            using var push = new InboxPushMessaging(inbox, TimeSpan.FromHours(1));
            Directory.CreateDirectory(inbox);
            push.DeliverPending();
        }
        Assert.True(File.Exists(Path.Combine(victim, "config.json")));
        Assert.False(Directory.Exists(Path.Combine(victim, "delivered")));
    }
}
