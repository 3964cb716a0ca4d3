/*
 * Puts obstacles in the way of whole-file writes and checks what is left on disk. The Writers
 * table gives each way of writing a common shape: a path goes in, and an action that does the
 * write comes out. A theory first gets that action, then places its obstacle, then runs it, so
 * preparation never meets the obstacle. The last test fails the write itself through an injected
 * file creator.
 */
using System.Text;

namespace Plorbix.Tests.Engine;

/// <summary>Every writer that replaces a whole file goes through one writer; each is driven here through its own door.</summary>
public class AtomicFileTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance, so the search for temporaries sees only what this test
    /// left.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "plorbix-atomic-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink log = new();
    const string Old = "{\"kept\": {\"int\": 1}}";

    public AtomicFileTests()
    {
        ProcessState.ResetAll();
        Directory.CreateDirectory(dir);
        Log.Use(log);
    }

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Each writer, set up before anything is put in its way; the action it returns writes.</summary>
    static readonly Dictionary<string, Func<string, Action>> Writers = new()
    {
        ["bytes"] = p => () => AtomicFile.Write(p, "new"u8),
        ["stream"] = p => () => AtomicFile.Write(p, s => s.Write("new"u8)),
        ["copy"] = p =>
        {
            // The source lies outside the test folder, so it cannot be counted among the target's
            // leftovers.
            var from = Path.Combine(Path.GetTempPath(), "plorbix-atomic-src-" + Guid.NewGuid().ToString("N"));
            File.WriteAllText(from, "new");
            // The source is removed even when the copy throws, as it does in the cases with an
            // obstacle.
            return () => { try { AtomicFile.CopyNew(from, p); } finally { File.Delete(from); } };
        },
        ["window state"] = p => () => new WindowState(10, 20, 600, 1066, false).Save(p),
        ["preferences"] = p =>
        {
            // The store is opened and given its value before the obstacle exists, so only the
            // flush runs into it.
            var store = new JsonPrefsStore(p);
            store.SetInt("coin", 5);
            return () => store.Flush();
        },
    };

    /// <summary>
    /// Taken from the table's keys, so a writer added there runs through all the theories.
    /// </summary>
    public static TheoryData<string> WriterNames => new(Writers.Keys);

    /// <summary>
    /// Swallows only what IsWriteFailure accepts; any other exception still fails the test.
    /// </summary>
    static void Run(Action write)
    {
        // Each writer says a failure in its own way (an exception, a log line); none may leave a file behind.
        try { write(); } catch (Exception e) when (AtomicFile.IsWriteFailure(e)) { }
    }

    string[] Temporaries() => Directory.GetFiles(dir, "*.tmp").Select(Path.GetFileName).ToArray()!;

    [Theory, MemberData(nameof(WriterNames))]
    public void A_leftover_at_the_plain_tmp_name_is_never_opened(string writer)
    {
        var path = Path.Combine(dir, "target.json");
        var write = Writers[writer](path);
        File.WriteAllText(path + ".tmp", "someone's");

        write();

        Assert.True(File.Exists(path));
        Assert.NotEqual(0, new FileInfo(path).Length);
        Assert.Equal("someone's", File.ReadAllText(path + ".tmp"));
        // Only the planted file remains, so the writer used another name for its temporary and
        // cleaned it up.
        Assert.Equal(new[] { "target.json.tmp" }, Temporaries());
    }

    [Theory, MemberData(nameof(WriterNames))]
    public void A_folder_at_the_name_stays_as_it_was_and_no_temporary_is_left(string writer)
    {
        var path = Path.Combine(dir, "target.json");
        var write = Writers[writer](path);
        // A folder holds the target name, so a finished temporary cannot be moved into place.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "mine");

        Run(write);

        Assert.Equal("mine", File.ReadAllText(Path.Combine(path, "inside.txt")));
        Assert.Empty(Temporaries());
    }

    [Theory, MemberData(nameof(WriterNames))]
    public void A_temporary_that_cannot_be_made_leaves_the_old_file_whole(string writer)
    {
        // The name itself fits the folder; the temporary's longer name does not.
        var path = Path.Combine(dir, new string('w', 240) + ".json");
        var write = Writers[writer](path);
        // The name has 240 + 5 = 245 characters, within the usual limit of 255, so this direct
        // write succeeds.
        File.WriteAllText(path, Old);

        Run(write);

        Assert.Equal(Old, File.ReadAllText(path));
        Assert.Empty(Temporaries());
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_file_and_removes_its_half_temporary()
    {
        var path = Path.Combine(dir, "target.json");
        File.WriteAllText(path, Old);

        var e = Assert.Throws<IOException>(() =>
            AtomicFile.Write(path, Encoding.UTF8.GetBytes("{\"coin\": {\"int\": 5}}"), createFile: new PrefsFileTests.FullDisk().Create));

        // The message shows that the disk error itself reached the caller, not a later one from
        // the clean-up.
        Assert.Equal("No space left on device", e.Message);
        Assert.Equal(Old, File.ReadAllText(path));
        Assert.Empty(Temporaries());
    }
}
