/*
 * Checks the Prefs key-value store: typed reads and writes in memory, throttled saving to
 * prefs.json, and what happens when that file is damaged, newer, unreadable, linked or impossible
 * to write. Most tests open a store on a fresh temporary folder, change or save it, then open a
 * second store on the same folder to see what really reached the disk. Damage moves the file aside
 * and starts empty with saving still on, while a newer or unreadable file is left in place and
 * saving is switched off. In both cases, and when a save fails, the store keeps working in memory,
 * and the tests count logged errors to show that a problem is reported once, not on every attempt.
 */
using System.Text;
using System.Text.Json;

namespace Sideways.Engine.Tests.Core;

public sealed class PrefsTests : EngineTest
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("sideways-prefs-");

    private string FilePath => Path.Combine(dir.FullName, "prefs.json");

    public override void Dispose()
    {
        base.Dispose();
        // Write permission has to come back before the delete, or a folder left read-only by a
        // test could not be emptied.
        ReadOnlyFolder.Undo(dir.FullName);
        dir.Delete(recursive: true);
    }

    [Fact]
    public void Missing_keys_read_zero_and_a_key_keeps_the_type_it_was_written_with()
    {
        var p = new Prefs();
        Assert.Equal(0, p.GetInt("Cashing"));
        Assert.Equal(0f, p.GetFloat("Music"));
        Assert.Equal("", p.GetString("Name"));
        Assert.Equal(0, Log.ErrorCount);

        p.SetFloat("Music", 0.5f);
        Assert.Equal(0.5f, p.GetFloat("Music"));
        // Reading a key as the wrong type gives that type's zero value and does not convert 0.5.
        // Three such reads follow, two as int and one as string, yet only one error naming the key
        // is logged.
        Assert.Equal(0, p.GetInt("Music"));
        Assert.Equal(0, p.GetInt("Music"));
        Assert.Equal("", p.GetString("Music"));
        Assert.Equal(1, ErrorsContaining("'Music'"));

        // Writing another type replaces the value and its type.
        p.SetInt("Music", 3);
        Assert.Equal(3, p.GetInt("Music"));
        Assert.Equal(0f, p.GetFloat("Music"));
        Assert.Equal(Prefs.Kind.Int, p.KindOf("Music"));
    }

    [Fact]
    public void Only_a_changed_value_marks_the_store_dirty()
    {
        var p = new Prefs();
        // Setting 0 on a missing key still stores an entry, and NaN is included because it is
        // unequal to itself under `==`.
        p.SetInt("a", 1); p.SetFloat("f", 0f); p.SetFloat("n", float.NaN); p.SetString("s", "x");
        p.SaveNow();
        Assert.False(p.IsDirty);

        // The new string has the same text but is another object, so the comparison must go by
        // content. NaN must likewise count as unchanged, which a plain `!=` would get wrong.
        p.SetInt("a", 1); p.SetFloat("f", 0f); p.SetFloat("n", float.NaN); p.SetString("s", new string('x', 1));
        Assert.False(p.IsDirty);

        p.SetFloat("f", -0f); // a different stored value, though equal in arithmetic
        Assert.True(p.IsDirty);
        p.SaveNow();
        p.SetInt("a", 2);
        Assert.True(p.IsDirty);
    }

    [Fact]
    public void Saves_are_throttled_to_the_interval()
    {
        var p = Prefs.Open(dir.FullName);
        p.Tick(0.0);
        Assert.Equal(0, p.SaveCount); // nothing to save
        p.SetInt("a", 1);
        // The first save goes out at once, as there is no earlier one to keep a distance from. The
        // change made next is still held back at 0.2, which is 0.19 after that save, and goes out
        // at 0.26, which is 0.25 after it.
        p.Tick(0.01);
        Assert.Equal(1, p.SaveCount);
        p.SetInt("a", 2);
        p.Tick(0.1);
        p.Tick(0.2);
        Assert.Equal(1, p.SaveCount);
        Assert.True(p.IsDirty);
        p.Tick(0.26);
        Assert.Equal(2, p.SaveCount);
        Assert.False(p.IsDirty);
        // Opening a second store proves that the later value, 2, is on disk and not only in
        // memory.
        Assert.Equal(2, Prefs.Open(dir.FullName).GetInt("a"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Values_round_trip_through_the_file_exactly()
    {
        // NaN and the infinities have no JSON number form, and -0 is easily lost in formatting, so
        // these values test the encoding as well as the precision.
        float[] floats = [0.1f, -0f, 0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, float.MaxValue, -0.05f, 16777217f];
        string[] keys = ["UpDowning 10", "şğıİöüç", "ключ", "😀 key", "quote\"back\\slash", "new\nline", ""];
        var p = Prefs.Open(dir.FullName);
        for (int i = 0; i < floats.Length; i++) p.SetFloat("f" + i, floats[i]);
        p.SetInt("min", int.MinValue);
        p.SetInt("max", int.MaxValue);
        for (int i = 0; i < keys.Length; i++) p.SetInt(keys[i], i + 1);
        // The text mixes letters outside ASCII, quotes, a line break and a control character,
        // which JSON requires to be escaped.
        p.SetString("text", "Sürüş \"hızlı\"\n\u0001");
        Assert.True(p.SaveNow());

        using (JsonDocument.Parse(File.ReadAllBytes(FilePath))) { } // plain JSON on disk

        var q = Prefs.Open(dir.FullName);
        // Comparing bits tells -0 from 0, which float equality would let pass as the same.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(q.GetFloat("f" + i)));
        Assert.Equal(int.MinValue, q.GetInt("min"));
        Assert.Equal(int.MaxValue, q.GetInt("max"));
        for (int i = 0; i < keys.Length; i++) Assert.Equal(i + 1, q.GetInt(keys[i]));
        Assert.Equal("Sürüş \"hızlı\"\n\u0001", q.GetString("text"));
        Assert.Equal(p.Count, q.Count);
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the bytes of the file, and text that the
    /// logged error must contain. Some rows are broken JSON or broken UTF-8; others parse well but
    /// hold the wrong type or an unknown entry.
    /// </summary>
    public static TheoryData<string, byte[], string> CorruptFiles => new()
    {
        { "not JSON", "this is not json"u8.ToArray(), "" },
        { "empty", [], "" },
        { "truncated", "{\"ints\":{\"a\":1"u8.ToArray(), "" },
        { "array root", "[1,2,3]"u8.ToArray(), "does not hold an object" },
        { "section not an object", "{\"ints\":[]}"u8.ToArray(), "'ints' is not a section" },
        { "int holding a string", "{\"ints\":{\"a\":\"x\"}}"u8.ToArray(), "'a' in 'ints'" },
        { "int holding a fraction", "{\"ints\":{\"a\":1.5}}"u8.ToArray(), "" },
        { "int out of range", "{\"ints\":{\"a\":4294967296}}"u8.ToArray(), "" },
        { "int holding an object", "{\"ints\":{\"Cashing\":{\"value\":500}}}"u8.ToArray(), "'Cashing' in 'ints'" },
        { "int holding an array", "{\"ints\":{\"Cashing\":[500]}}"u8.ToArray(), "'Cashing' in 'ints'" },
        { "float holding a flag", "{\"floats\":{\"f\":true}}"u8.ToArray(), "'f' in 'floats'" },
        { "float holding words", "{\"floats\":{\"f\":\"fast\"}}"u8.ToArray(), "" },
        { "string holding a number", "{\"strings\":{\"s\":3}}"u8.ToArray(), "'s' in 'strings'" },
        { "bad UTF-8 in a key", [.. "{\"ints\":{\""u8, 0xFF, 0xFE, .. "\":1}}"u8], "" },
        { "bad UTF-8 in a string", [.. "{\"strings\":{\"s\":\""u8, 0xC3, 0x28, .. "\"}}"u8], "" },
        // Valid JSON of a shape the store would silently cut down on its next save.
        { "a bare key", "{\"Cashing\":500}"u8.ToArray(), "'Cashing' is not an entry" },
        { "a section in capitals", "{\"version\":1,\"INTS\":{\"Cashing\":500}}"u8.ToArray(), "'INTS' is not an entry" },
        { "a version that is text", "{\"version\":\"1\",\"ints\":{\"Cashing\":500}}"u8.ToArray(), "'version' is \"1\"" },
        { "a null root", "null"u8.ToArray(), "does not hold an object" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty(string what, byte[] content, string said)
    {
        // A good key beside the bad one must not survive: the whole file is distrusted.
        File.WriteAllBytes(FilePath, content);
        // Opening does the whole recovery: it logs one error, moves the file to a "corrupt-" name
        // and leaves no prefs.json behind.
        var p = Prefs.Open(dir.FullName);

        Assert.Equal(0, p.Count);
        Assert.Equal(1, ErrorsContaining("damaged"));
        Assert.Equal(1, ErrorsContaining(said));
        var backups = dir.GetFiles("prefs.json.corrupt-*");
        Assert.True(backups.Length == 1, what);
        // The backup must match byte for byte, so that a player's data can still be recovered by
        // hand.
        Assert.Equal(content, File.ReadAllBytes(backups[0].FullName));
        Assert.False(File.Exists(FilePath));
        // Saving stays enabled because the old content is already out of the way, so a new save
        // overwrites nothing of value.
        Assert.Null(p.SavingDisabled);

        p.SetInt("Cashing", 571);
        Assert.True(p.SaveNow());
        Assert.Equal(571, Prefs.Open(dir.FullName).GetInt("Cashing"));
    }

    [Fact]
    public void A_byte_order_mark_before_the_json_is_read_as_the_file()
    {
        // The first three bytes are the UTF-8 byte order mark, which some editors put before the
        // text. It must not make the file count as damaged.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"version\":1,\"ints\":{\"Cashing\":500}}"u8]);
        var p = Prefs.Open(dir.FullName);
        Assert.Equal(500, p.GetInt("Cashing"));
        Assert.Equal(0, Log.ErrorCount);
        Assert.Empty(dir.GetFiles("prefs.json.corrupt-*"));
    }

    [Theory]
    [InlineData("{\"version\":2,\"ints\":{\"Cashing\":500},\"garage\":{\"paint\":[1,2]}}", 500)] // a section this build does not know
    [InlineData("{\"version\":7,\"ints\":[[\"Cashing\",500]]}", 0)]                                  // a known section, reshaped
    public void A_file_from_a_newer_version_is_never_cut_down(string json, int cashing)
    {
        File.WriteAllText(FilePath, json);
        var p = Prefs.Open(dir.FullName);
        // Entries in a known shape are still read, so the first case gives 500. In the second,
        // "ints" is an array of pairs that cannot be read as a section, and the key falls back to
        // 0 without the file being treated as damaged.
        Assert.Equal(cashing, p.GetInt("Cashing"));
        Assert.Contains("newer version", p.SavingDisabled);
        Assert.Equal(1, ErrorsContaining("Progress cannot be saved"));

        p.SetInt("Cashing", 70);
        Assert.False(p.SaveNow());
        // Ticks far enough apart to pass the throttle show that the timed path is blocked as well
        // as SaveNow. The file text, the folder listing and the single error are then checked
        // unchanged.
        for (int i = 1; i < 5; i++) p.Tick(i);
        Assert.Equal(70, p.GetInt("Cashing"));
        Assert.Equal(json, File.ReadAllText(FilePath));
        Assert.Equal(["prefs.json"], dir.GetFiles().Select(f => f.Name));
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void A_prefs_file_that_cannot_be_read_is_never_replaced()
    {
        // Things in the place of the file that even root cannot read as a file: a folder, and a link to itself.
        string folder = Path.Combine(dir.FullName, "as-folder");
        // A directory named prefs.json makes every attempt to read it as a file fail, whatever the
        // user's rights.
        Directory.CreateDirectory(Path.Combine(folder, "prefs.json"));
        string loop = Path.Combine(dir.FullName, "as-loop");
        Directory.CreateDirectory(loop);
        // The link names itself as its target, so resolving it never reaches a file.
        File.CreateSymbolicLink(Path.Combine(loop, "prefs.json"), Path.Combine(loop, "prefs.json"));
        // A link to a device: a save would rename over it, and a read would never end.
        string device = Path.Combine(dir.FullName, "as-device");
        Directory.CreateDirectory(device);
        var places = new List<string> { folder, loop };
        if (File.Exists("/dev/zero")) { File.CreateSymbolicLink(Path.Combine(device, "prefs.json"), "/dev/zero"); places.Add(device); }

        foreach (var place in places)
        {
            // Clearing the log for each place keeps the counts below per store, so one error is
            // expected each time.
            Log.Clear();
            var p = Prefs.Open(place);
            Assert.Contains("cannot be read", p.SavingDisabled);
            // Blocked gives the reason as a value that code can test, beside the readable text in
            // SavingDisabled.
            Assert.Equal(SaveBlock.Cause.Unreadable, p.Blocked!.Kind);
            Assert.Equal(1, ErrorsContaining("Progress cannot be saved"));
            p.SetInt("Cashing", 70);
            Assert.False(p.SaveNow());
            p.Tick(10);
            Assert.Equal(70, p.GetInt("Cashing"));
            Assert.Equal(1, Log.ErrorCount);
        }
        // The folder and the link must still be what they were, which shows that no save replaced
        // them.
        Assert.True(Directory.Exists(Path.Combine(folder, "prefs.json")));
        Assert.Equal(Path.Combine(loop, "prefs.json"), new FileInfo(Path.Combine(loop, "prefs.json")).LinkTarget);
    }

    [Fact]
    public void A_file_of_another_owner_that_this_user_cannot_read_keeps_its_balance()
    {
        // The case players meet: prefs.json left by another account with mode 600. Root reads every file, so
        // as root the store is opened by a child process running as an unprivileged user.
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(FilePath, "{\"version\":1,\"ints\":{\"Cashing\":500}}");
        // As root, the file keeps owner-only access and the child, running as another user, is
        // shut out. Otherwise the child has the same user as the test, so the mode is cleared
        // completely to shut out the owner too.
        File.SetUnixFileMode(FilePath, Environment.IsPrivilegedProcess ? UnixFileMode.UserRead | UnixFileMode.UserWrite : UnixFileMode.None);
        // 0x1FF is octal 777, all nine read, write and execute bits. With the folder writable, a
        // rename over the file would succeed, so its survival depends on the store refusing to
        // save.
        File.SetUnixFileMode(dir.FullName, (UnixFileMode)0x1FF); // anyone may write the folder, so only the rule keeps the file
        string result = PrefsWriter.RunBump(dir.FullName, asOtherUser: Environment.IsPrivilegedProcess);
        Assert.StartsWith("disabled: ", result);
        Assert.Contains("cannot be read", result);
        // Access is restored before the balance is checked, since this process may have locked
        // itself out above.
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(500, Prefs.Open(dir.FullName).GetInt("Cashing"));
        Assert.Equal(["prefs.json"], dir.GetFiles().Select(f => f.Name));
    }

    [Fact]
    public void A_linked_file_is_saved_through_the_link_and_keeps_its_mode()
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(dir.FullName, "synced"));
        string target = Path.Combine(elsewhere.FullName, "real-prefs.json");
        File.WriteAllText(target, "{\"version\":1,\"ints\":{\"Cashing\":500}}");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // prefs.json is now only a link into the "synced" folder. A save that renamed a new file
        // over this path would replace the link and leave the real file at 500.
        File.CreateSymbolicLink(FilePath, target);

        var p = Prefs.Open(dir.FullName);
        Assert.Equal(500, p.GetInt("Cashing"));
        p.SetInt("Cashing", 571);
        Assert.True(p.SaveNow());

        Assert.Equal(target, new FileInfo(FilePath).LinkTarget);
        Assert.Equal(571, Prefs.Open(dir.FullName).GetInt("Cashing"));
        Assert.Contains("571", File.ReadAllText(target));
        // Replacing a file normally gives it the mode of the new one, so the target's owner-only
        // mode has to be carried over.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(target));
        Assert.Equal(["real-prefs.json"], elsewhere.GetFiles().Select(f => f.Name)); // no temporary file left
    }

    [Fact]
    public void Temporary_files_have_names_of_their_own_and_leftovers_are_removed()
    {
        // The name has the prefs.json.*.tmp form of an interrupted save.
        string leftover = FilePath + ".12345-deadbeef.tmp";
        File.WriteAllText(leftover, "half a save");
        var p = Prefs.Open(dir.FullName);
        p.SetInt("a", 1);
        Assert.True(p.SaveNow());
        Assert.True(File.Exists(leftover)); // a store on its own does not know whether another writer owns it
        // Cleaning up is a separate call, to be made once the caller knows that no other writer is
        // using the folder.
        p.RemoveLeftovers();
        Assert.Equal(["prefs.json"], dir.GetFiles().Select(f => f.Name));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_backup()
    {
        // This one is valid JSON with a number where a string belongs, so it is set aside although
        // its balance could be read. The second file is not JSON at all, and both backups must
        // exist side by side.
        File.WriteAllText(FilePath, "{\"ints\":{\"Cashing\":5000},\"strings\":{\"s\":1}}");
        Prefs.Open(dir.FullName);
        File.WriteAllText(FilePath, "garbage");
        Prefs.Open(dir.FullName);
        var contents = Array.ConvertAll(dir.GetFiles("prefs.json.corrupt-*"), f => File.ReadAllText(f.FullName));
        Assert.Equal(2, contents.Length);
        Assert.Contains("garbage", contents);
    }

    [Fact]
    public void A_file_that_cannot_be_written_logs_once_and_keeps_the_values()
    {
        // A folder below a regular file cannot be created, even by root.
        string blocker = Path.Combine(dir.FullName, "blocker");
        File.WriteAllText(blocker, "");
        // Open succeeds even though the folder cannot be made; the failure shows only at the first
        // save.
        var p = Prefs.Open(Path.Combine(blocker, "sideways"));
        p.SetInt("Cashing", 571);
        Assert.False(p.SaveNow());
        // Ten more attempts fail for the same reason, yet the error count stays at one. The store
        // remains dirty, so the value is still waiting to be written.
        for (int i = 1; i <= 10; i++) p.Tick(i);
        Assert.Equal(1, ErrorsContaining("Could not save"));
        Assert.True(p.IsDirty);
        Assert.True(p.LastSaveFailed);
        Assert.Equal(571, p.GetInt("Cashing"));
        p.SetInt("Cashing", 600);
        Assert.Equal(600, p.GetInt("Cashing"));

        // Once the disk works again it saves, and a later failure is reported afresh.
        File.Delete(blocker);
        // With the blocker gone, the tick retries, creates the missing folders and writes 600, the
        // latest value. That success ends the run of failures, which is why the next failure is
        // logged again and the count reaches 2.
        p.Tick(20);
        Assert.False(p.IsDirty);
        Assert.Equal(600, Prefs.Open(Path.Combine(blocker, "sideways")).GetInt("Cashing"));
        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "");
        p.SetInt("Cashing", 601);
        p.Tick(30);
        Assert.Equal(2, ErrorsContaining("Could not save"));
    }

    [ReadOnlyFolderFact]
    public void A_read_only_folder_keeps_the_values_in_memory()
    {
        var p = Prefs.Open(dir.FullName);
        p.SetInt("a", 1);
        Assert.True(p.SaveNow());
        // The first save came before this, so there is an old file on disk whose value, 1, can be
        // compared after the failed save of 2.
        Assert.True(ReadOnlyFolder.Make(dir.FullName));
        try
        {
            p.SetInt("a", 2);
            Assert.False(p.SaveNow());
            Assert.Equal(2, p.GetInt("a"));
            Assert.True(p.IsDirty);
            Assert.Equal(1, ErrorsContaining("Could not save"));
        }
        finally { ReadOnlyFolder.Undo(dir.FullName); }
        Assert.Equal(1, Prefs.Open(dir.FullName).GetInt("a")); // the old file is intact
    }

    [Fact]
    public void Reads_and_unchanged_writes_allocate_nothing()
    {
        var p = new Prefs();
        p.SetInt("Cashing", 571);
        p.SetFloat("Music", 1f);
        p.SetString("Name", "Sürücü");
        // Building the text at run time gives a separate string object equal to the stored one, so
        // the unchanged write is recognised by content and not by reference.
        string sameText = new StringBuilder("Sür").Append("ücü").ToString();
        p.GetInt("Music"); // the one logged type error happens before measuring

        long sum = 0;
        void Loop(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // "Missing" takes the absent-key path and "Music", stored as a float, takes the
                // wrong-type path, so both fallbacks are measured beside the normal read.
                sum += p.GetInt("Cashing") + p.GetInt("Missing") + p.GetInt("Music");
                sum += (long)p.GetFloat("Music") + (long)p.GetFloat("Missing");
                sum += p.GetString("Name").Length + p.GetString("Missing").Length;
                p.SetInt("Cashing", 571);
                p.SetFloat("Music", 1f);
                p.SetString("Name", sameText);
            }
        }
        // A warm-up round gets one-time costs, such as compiling the methods on first use, out of
        // the way before counting begins.
        Loop(100);
        // The counter covers this thread alone, so work on other threads does not disturb the
        // expected result of zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Loop(10_000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(sum > 0);
    }
}
