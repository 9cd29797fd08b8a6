/*
 * Checks how the settings store recovers when its main file, backup, lock, temp files or folder
 * are damaged, missing or replaced by something else. A typical test puts files in a fresh
 * TempFolder, often with SaveTwice, spoils one or more of them, opens a store with a MemoryLog,
 * then checks the values read, the log lines and the files left behind. SaveTwice leaves different
 * levels in the main file and the backup, so the level read back tells which of them was used. A
 * store has to be closed before AssertOpensCleanly opens the folder again, hence the using blocks
 * inside the test bodies. Some tests skip the store and call SettingsFormat directly, to check the
 * encoding by itself or to read what is on disk.
 */
using System.Security.Cryptography;
using System.Text;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Storage;

namespace TowerRunner.Engine.Tests.Storage;

/// <summary>Whatever is found on disk, opening never throws, says so once, and keeps what can be kept.</summary>
public class SettingsStoreRecoveryTests
{
    /// <summary>
    /// Also the stem of the other names in the folder: copies set aside are this name plus
    /// ".damaged-N", temp files this name plus ".tmp-" and a number.
    /// </summary>
    private const string Main = "settings.json";
    private const string Backup = "settings.json.bak";

    /// <summary>An envelope around <paramref name="data"/> whose length and checksum match unless overridden.</summary>
    private static byte[] Envelope(string data, string version = "1", int? length = null, string? sha256 = null)
    {
        // Length and checksum cover the UTF-8 bytes of the data part alone, exactly as they are
        // spliced in below. The length counts bytes, not characters.
        var bytes = Encoding.UTF8.GetBytes(data);
        var hash = sha256 ?? Convert.ToHexStringLower(SHA256.HashData(bytes));
        // Version and data go in as raw JSON, without quoting or escaping, so a caller can pass a
        // broken data part whose length and checksum still match. Such a case gets past those two
        // checks and has to be caught by the reading of the data itself.
        return Encoding.UTF8.GetBytes(
            $"{{\"version\":{version},\"length\":{length ?? bytes.Length},\"sha256\":\"{hash}\",\"data\":{data}}}");
    }

    /// <summary>
    /// Holds cl = 7 and hs = "70" in 43 bytes. The text "7]" occurs once in it, so the flipped
    /// digit case turns cl into 8 and leaves the checksum that belongs to 7.
    /// </summary>
    private const string GoodData = "{\"ints\":[[\"cl\",7]],\"strings\":[[\"hs\",\"70\"]]}";

    // Columns: what the case is, the bytes found in settings.json.
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "random bytes", RandomBytes(300) },
        { "plain text", "cl=7\nhs=70\n"u8.ToArray() },
        { "zeros, as a crash can leave", new byte[4096] },
        { "JSON of another shape", "{\"cl\":7}"u8.ToArray() },
        { "a JSON array", "[1,2,3]"u8.ToArray() },
        { "a flipped digit", Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(Envelope(GoodData)).Replace("7]", "8]")) },
        { "a wrong checksum", Envelope(GoodData, sha256: new string('0', 64)) },
        { "a wrong length", Envelope(GoodData, length: 3) },
        { "a newer version", Envelope(GoodData, version: "2") },
        { "no version", Encoding.UTF8.GetBytes($"{{\"data\":{GoodData}}}") },
        { "an integer out of range", Envelope("{\"ints\":[[\"cl\",2147483648]],\"strings\":[]}") },
        { "a key listed twice", Envelope("{\"ints\":[[\"cl\",7]],\"strings\":[[\"cl\",\"7\"]]}") },
        { "a broken entry", Envelope("{\"ints\":[[\"cl\"]],\"strings\":[]}") },
        { "a lone surrogate escape", Envelope("{\"ints\":[],\"strings\":[[\"hs\",\"\\uD800\"]]}") },
        { "no strings part", Envelope("{\"ints\":[[\"cl\",7]]}") },
    };

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed gives the same bytes at each call, so a failing case can be repeated.
        new Random(20240611).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Two saves: the backup then holds cl = 1 and the main file cl = 2.</summary>
    private static void SaveTwice(TempFolder folder)
    {
        using var store = SettingsStore.Open(folder.Path, new MemoryLog());
        store.SetInt("cl", 1);
        store.SetString("hs", "10");
        // This flush makes level 1 the main file. The second one moves that level on to the backup
        // before level 2 takes its place, so leaving out either flush would break the tests that
        // expect 1 from the backup.
        store.Flush();
        store.SetInt("cl", 2);
        store.SetString("hs", "20");
        store.Flush();
    }

    /// <summary>
    /// Count, prefix and text are checked in one assertion so that a failure prints the whole log.
    /// The damage argument only names the theory case in that message.
    /// </summary>
    private static void AssertOneWarning(MemoryLog log, string about, string? damage = null)
    {
        var lines = log.Lines;
        Assert.True(lines.Count == 1 && lines[0].StartsWith("warn: ", StringComparison.Ordinal) && lines[0].Contains(about),
            $"{damage}: expected one warning about '{about}', got: {string.Join(" | ", lines)}");
    }

    /// <summary>
    /// Opens the folder a second time to show that recovery has finished: nothing is left to
    /// report. The default passed for cl is 1, so a store without saved values also gives level 1,
    /// as in the tests that start from defaults.
    /// </summary>
    private static void AssertOpensCleanly(TempFolder folder, int expectedLevel)
    {
        var log = new MemoryLog();
        using var store = SettingsStore.Open(folder.Path, log);
        Assert.Empty(log.Lines);
        Assert.Equal(expectedLevel, store.GetInt("cl", 1));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedMainFile_IsSetAside_AndTheBackupRestored(string damage, byte[] content)
    {
        using var folder = new TempFolder();
        SaveTwice(folder);
        File.WriteAllBytes(folder.File(Main), content);

        var log = new MemoryLog();
        using (var store = SettingsStore.Open(folder.Path, log))
        {
            // The default of -1 is a level that was not saved, so 1 can only come from the backup;
            // the main file held 2 before it was overwritten.
            Assert.Equal(1, store.GetInt("cl", -1));
            Assert.Equal("10", store.GetString("hs", "0"));
        }

        AssertOneWarning(log, "damaged", damage);
        // The damaged bytes must survive unchanged under the new name, whatever they were.
        Assert.Equal(content, File.ReadAllBytes(folder.File(Main + ".damaged-1")));
        // The restored values were written back, so the next launch has nothing to report.
        AssertOpensCleanly(folder, expectedLevel: 1);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedMainFile_WithoutBackup_StartsFromDefaults(string damage, byte[] content)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File(Main), content);

        var log = new MemoryLog();
        using (var store = SettingsStore.Open(folder.Path, log))
        {
            Assert.Equal(-1, store.GetInt("cl", -1));
            Assert.Empty(store.Snapshot());
        }

        AssertOneWarning(log, "damaged", damage);
        // The list has no settings.json: opening and closing a store without values does not write
        // one. The reopening that follows therefore finds neither main file nor backup, and that
        // must not be reported.
        Assert.Equal([Main + ".damaged-1", "settings.lock"], folder.FileNames());
        AssertOpensCleanly(folder, expectedLevel: 1);
    }

    /// <summary>
    /// Mixes an integer, a string of digits, text with a line break, quotes and non-ASCII letters,
    /// and a key with a lone surrogate. Such a key has no valid UTF-8 form, and as a plain escape
    /// it counts as damage in DamagedFiles, yet an encoded file holding it must decode.
    /// </summary>
    private static byte[] RealFile()
    {
        var values = new Dictionary<string, SettingValue>
        {
            ["cl"] = SettingValue.Of(12),
            ["hs"] = SettingValue.Of("4200"),
            ["note"] = SettingValue.Of("two\nlines and \"quotes\" = ünïcode"),
            ["odd \uD800"] = SettingValue.Of(-3),
        };
        return SettingsFormat.Encode(values);
    }

    [Fact]
    public void EveryCutOfAGoodFile_IsDetected()
    {
        var whole = RealFile();
        Assert.True(SettingsFormat.TryDecode(whole, out var values, out _));
        Assert.Equal(4, values.Count);

        // Tries each shorter length, from the empty file up to one byte less than the whole. The
        // last byte must therefore matter too: an optional line break at the end would let the
        // longest cut pass.
        for (var keep = 0; keep < whole.Length; keep++)
            Assert.False(SettingsFormat.TryDecode(whole[..keep], out _, out _), $"a cut to {keep} of {whole.Length} bytes passed");
    }

    // Columns: bytes kept of the main file (negative: counted back from its end).
    [Theory]
    [InlineData(1)]
    [InlineData(13)]
    [InlineData(40)]
    [InlineData(100)]
    [InlineData(-40)]
    [InlineData(-2)]
    [InlineData(-1)]
    public void TruncatedMainFile_FallsBackToTheBackup(int keep)
    {
        using var folder = new TempFolder();
        SaveTwice(folder);
        var whole = File.ReadAllBytes(folder.File(Main));
        // With keep = -2 and a file of 150 bytes, cut is 148. A positive keep must not exceed the
        // file's length, or the slice below throws.
        var cut = keep > 0 ? keep : whole.Length + keep;
        File.WriteAllBytes(folder.File(Main), whole[..cut]);

        var log = new MemoryLog();
        using (var store = SettingsStore.Open(folder.Path, log))
            Assert.Equal(1, store.GetInt("cl", -1));

        AssertOneWarning(log, "damaged");
        // The copy set aside has just the bytes that were left, neither padded nor repaired.
        Assert.Equal(cut, new FileInfo(folder.File(Main + ".damaged-1")).Length);
    }

    [Fact]
    public void DamagedMainAndBackup_StartFromDefaults_WithOneLine()
    {
        using var folder = new TempFolder();
        SaveTwice(folder);
        File.WriteAllText(folder.File(Main), "{\"trunc");
        // An empty array leaves a backup that exists with no bytes, which is damage, unlike a
        // backup that is absent.
        File.WriteAllBytes(folder.File(Backup), []);

        var log = new MemoryLog();
        using (var store = SettingsStore.Open(folder.Path, log))
            Assert.Empty(store.Snapshot());

        AssertOneWarning(log, "backup is damaged too");
        // Both files were moved away, each with its own numbering, and nothing was written in
        // their place.
        Assert.Equal([Main + ".bak.damaged-1", Main + ".damaged-1", "settings.lock"], folder.FileNames());
        AssertOpensCleanly(folder, expectedLevel: 1);
    }

    [Fact]
    public void MissingMainFile_IsRestoredFromTheBackup()
    {
        using var folder = new TempFolder();
        SaveTwice(folder);
        // With a backup beside it, a missing main file is worth a warning. With no backup either,
        // it is an ordinary first start and the log stays empty.
        File.Delete(folder.File(Main));

        var log = new MemoryLog();
        using (var store = SettingsStore.Open(folder.Path, log))
            Assert.Equal(1, store.GetInt("cl", -1));

        AssertOneWarning(log, "missing");
        AssertOpensCleanly(folder, expectedLevel: 1);
    }

    [Fact]
    public void RepeatedDamage_KeepsTheNewestFiveDamagedFiles()
    {
        using var folder = new TempFolder();
        // Each opening moves the garbage away, so the next round writes a new main file. Numbers
        // keep climbing while old copies are dropped: after round 8, copies 4 to 8 remain and 1 to
        // 3 are gone.
        for (var round = 1; round <= 8; round++)
        {
            File.WriteAllText(folder.File(Main), $"garbage {round}");
            // Damaging the backup in the last round shows that its copy starts at 1 and does not
            // push out one of the five kept for the main file.
            if (round == 8) File.WriteAllText(folder.File(Backup), "garbage backup");
            using var store = SettingsStore.Open(folder.Path, new MemoryLog());
        }

        for (var round = 4; round <= 8; round++)
            Assert.Equal($"garbage {round}", File.ReadAllText(folder.File($"{Main}.damaged-{round}")));
        // The backup's damaged copies are counted apart.
        Assert.Equal(
            [Main + ".bak.damaged-1", .. Enumerable.Range(4, 5).Select(n => $"{Main}.damaged-{n}"), "settings.lock"],
            folder.FileNames());
    }

    [Fact]
    public void DamagedCopyNumbers_NeverWrapRound_EvenFromTheTopOfTheRange()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File($"{Main}.damaged-3"), "older");
        // The next number after this one would overflow a long and turn negative.
        File.WriteAllText(folder.File($"{Main}.damaged-{long.MaxValue}"), "newest, numbered by hand");
        for (var round = 1; round <= 2; round++)
        {
            File.WriteAllText(folder.File(Main), $"garbage {round}");
            var log = new MemoryLog();
            using (SettingsStore.Open(folder.Path, log)) { }
            // The two older copies become 1 and 2, so round 1 lands on 3 and round 2 on 4. That
            // makes four copies, below the limit of five, so none is dropped.
            AssertOneWarning(log, $"moved it to {folder.File($"{Main}.damaged-{round + 2}")}");
        }

        // Numbered afresh in the order they had, the new ones after them; none lost, none negative.
        Assert.Equal(["older", "newest, numbered by hand", "garbage 1", "garbage 2"],
            Enumerable.Range(1, 4).Select(n => File.ReadAllText(folder.File($"{Main}.damaged-{n}"))));
        Assert.Equal([.. Enumerable.Range(1, 4).Select(n => $"{Main}.damaged-{n}"), "settings.lock"], folder.FileNames());
    }

    // Columns: what is found in place of settings.lock, and when it turns up.
    [Theory]
    [InlineData("a folder", "before the game starts")]
    [InlineData("a folder", "during play")]
    [InlineData("a link into a missing folder", "before the game starts")]
    public void ALockThatCannotBeUsed_IsSetAsideWithOneWarning_AndSavingWorks(string thing, string when)
    {
        using var folder = new TempFolder();
        var lockPath = folder.File("settings.lock");
        // During play the store has already made its lock file, which has to go before something
        // else can take its name. The folder gets a file inside to show later that it was moved
        // with its contents. The link points below a folder that does not exist, so no file can be
        // created through it.
        void PutInPlace()
        {
            if (File.Exists(lockPath)) File.Delete(lockPath);
            if (thing == "a folder") File.WriteAllText(Path.Combine(Directory.CreateDirectory(lockPath).FullName, "inside"), "kept");
            else File.CreateSymbolicLink(lockPath, folder.File("missing/lock"));
        }

        var log = new MemoryLog();
        if (when == "before the game starts") PutInPlace();
        using (var store = SettingsStore.Open(folder.Path, log))
        {
            store.SetInt("cl", 2);
            store.Flush();
            if (when == "during play") PutInPlace();
            // The second save has to notice a lock that was swapped after the first one. When the
            // swap came before the start, both saves together may give only the one warning.
            store.SetInt("cl", 3);
            store.Flush();
        }

        AssertOneWarning(log, $"{lockPath} cannot be used as the lock (not a regular file but {(thing == "a folder" ? "a folder" : "a symbolic link")}); moved it to {lockPath}.damaged-1");
        Assert.Equal(3, ReadLevel(folder.File(Main)));
        if (thing == "a folder") Assert.Equal("kept", File.ReadAllText(folder.File("settings.lock.damaged-1/inside")));
        else Assert.Equal(folder.File("missing/lock"), new FileInfo(folder.File("settings.lock.damaged-1")).LinkTarget);
        AssertOpensCleanly(folder, expectedLevel: 3);
    }

    [NotRootFact]
    public void ALockFileThatCannotBeOpened_IsSetAsideWithOneWarning_AndSavingWorks()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("settings.lock"), "");
        // Mode 000 does not stop root from opening a file, so the test only makes sense for an
        // ordinary user.
        SpecialFiles.SetMode(folder.File("settings.lock"), "000");

        var log = new MemoryLog();
        using (var store = SettingsStore.Open(folder.Path, log))
        {
            store.SetInt("cl", 2);
            store.Flush();
        }

        AssertOneWarning(log, "settings.lock cannot be used as the lock (it cannot be opened");
        Assert.Equal(2, ReadLevel(folder.File(Main)));
        AssertOpensCleanly(folder, expectedLevel: 2);
    }

    // Columns: what is found in place of settings.json (or of its backup).
    public static TheoryData<string> StrangeThings => new() { "a named pipe", "a link to /dev/zero", "a folder", "a sparse 100 MB file" };

    /// <summary>
    /// The path must be free, so callers delete the store's own file first. An unknown name throws,
    /// which makes a mistyped theory row fail here instead of passing without a check.
    /// </summary>
    private static void PutInPlace(string path, string thing)
    {
        switch (thing)
        {
            case "a named pipe": SpecialFiles.MakePipe(path); break;
            case "a link to /dev/zero": SpecialFiles.LinkToZero(path); break;
            case "a folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "a sparse 100 MB file": SpecialFiles.MakeSparse(path, 100L * 1024 * 1024); break;
            default: throw new ArgumentException(thing);
        }
    }

    /// <summary>The thing set aside is what was found, moved whole: the pipe a pipe, the link the same link.</summary>
    private static void AssertSetAsideUnchanged(string path, string thing)
    {
        switch (thing)
        {
            // Reads only the file's metadata, because opening a pipe that has no writer would
            // block. Length throws when nothing exists at the path, so this also shows that the
            // pipe arrived.
            case "a named pipe": Assert.Equal(0, new FileInfo(path).Length); break;
            case "a link to /dev/zero": Assert.Equal("/dev/zero", new FileInfo(path).LinkTarget); break;
            case "a folder": Assert.True(Directory.Exists(Path.Combine(path, "inside"))); break;
            case "a sparse 100 MB file": Assert.Equal(100L * 1024 * 1024, new FileInfo(path).Length); break;
        }
    }

    [Theory]
    [MemberData(nameof(StrangeThings))]
    public void StrangeThingsInPlaceOfTheStore_AreSetAside_AndTheBackupRestored(string thing)
    {
        using var folder = new TempFolder();
        SaveTwice(folder);
        File.Delete(folder.File(Main));
        PutInPlace(folder.File(Main), thing);

        var log = new MemoryLog();
        // Opening a pipe for reading waits for a writer, and /dev/zero has no end, so a store that
        // simply read its file would hang here. The time limit turns that into a failure. The
        // store is closed inside the lambda, before the files are checked.
        var level = SpecialFiles.WithinSeconds(20, () =>
        {
            using var store = SettingsStore.Open(folder.Path, log);
            return store.GetInt("cl", -1);
        }, "opening a store with " + thing);

        Assert.Equal(1, level);
        AssertOneWarning(log, "damaged", thing);
        AssertSetAsideUnchanged(folder.File(Main + ".damaged-1"), thing);
        AssertOpensCleanly(folder, expectedLevel: 1);
    }

    [Theory]
    [MemberData(nameof(StrangeThings))]
    public void StrangeThingsInPlaceOfTheBackup_AreSetAside_TooWhenTheStoreIsDamaged(string thing)
    {
        using var folder = new TempFolder();
        SaveTwice(folder);
        File.WriteAllText(folder.File(Main), "{\"trunc");
        File.Delete(folder.File(Backup));
        PutInPlace(folder.File(Backup), thing);

        var log = new MemoryLog();
        var values = SpecialFiles.WithinSeconds(20, () =>
        {
            using var store = SettingsStore.Open(folder.Path, log);
            return store.Snapshot().Count;
        }, "opening a store whose backup is " + thing);

        // Neither file gives usable values, so the store starts empty. The single warning has to
        // cover both.
        Assert.Equal(0, values);
        AssertOneWarning(log, "backup is damaged too", thing);
        AssertSetAsideUnchanged(folder.File(Backup + ".damaged-1"), thing);
    }

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a folder")]
    public void AStrangeThingInPlaceOfTheBackup_BesideAGoodStore_IsSetAside_SoThatSavesWork(string thing)
    {
        using var folder = new TempFolder();
        SaveTwice(folder);
        File.Delete(folder.File(Backup));
        PutInPlace(folder.File(Backup), thing);

        var log = new MemoryLog();
        using (var store = SettingsStore.Open(folder.Path, log))
        {
            // The main file is good, so its level 2 is used and the backup is not needed for
            // reading. It still has to be moved away, because the next save needs that name for
            // the previous main file.
            Assert.Equal(2, store.GetInt("cl", -1));
            store.SetInt("cl", 3);
            store.Flush();
        }
        AssertOneWarning(log, "settings.json.bak is not a regular file but " + thing, thing);
        AssertSetAsideUnchanged(folder.File(Backup + ".damaged-1"), thing);
        Assert.Equal(3, ReadLevel(folder.File(Main)));
        // Level 2 was the main file until the flush, so it is now the backup.
        Assert.Equal(2, ReadLevel(folder.File(Backup)));
    }

    [Fact]
    public void AStoreThatTurnsStrangeDuringPlay_IsNeverCopiedToTheBackup()
    {
        using var folder = new TempFolder();
        SaveTwice(folder);
        using var store = SettingsStore.Open(folder.Path, new MemoryLog());
        // The swap happens while the store is open, so the checks made at opening cannot catch it.
        // A save that copied the main file to the backup without looking again would read zeros
        // without end.
        File.Delete(folder.File(Main));
        SpecialFiles.LinkToZero(folder.File(Main));

        store.SetInt("cl", 3);
        // WithinSeconds takes a function with a result, so the lambda returns a 0 that is not
        // used.
        SpecialFiles.WithinSeconds(20, () => { store.Flush(); return 0; }, "saving over a link to /dev/zero");

        // The link was replaced by the new store; the backup kept its last good copy (level 1).
        Assert.Null(new FileInfo(folder.File(Main)).LinkTarget);
        Assert.Equal(3, ReadLevel(folder.File(Main)));
        Assert.Equal(1, ReadLevel(folder.File(Backup)));
    }

    /// <summary>
    /// Decodes the file without opening a store, since opening could repair or replace the very
    /// file being checked. On a file that does not decode, the test fails with the decoder's own
    /// reason.
    /// </summary>
    private static int ReadLevel(string path)
    {
        Assert.True(SettingsFormat.TryDecode(File.ReadAllBytes(path), out var values, out var problem), problem);
        return values["cl"].Int;
    }

    [Fact]
    public void AStoreWithAByteOrderMark_IsReadAsItIs()
    {
        using var folder = new TempFolder();
        // The mark stands in front of the envelope, whose length and checksum cover only the data
        // part, so both still match once the mark is skipped.
        File.WriteAllBytes(folder.File(Main), [0xEF, 0xBB, 0xBF, .. Envelope(GoodData)]);

        var log = new MemoryLog();
        using (var store = SettingsStore.Open(folder.Path, log))
        {
            Assert.Equal(7, store.GetInt("cl", 1));
            Assert.Equal("70", store.GetString("hs", "0"));
        }
        Assert.Empty(log.Lines);
        // A mark alone is still an empty file.
        Assert.False(SettingsFormat.TryDecode([0xEF, 0xBB, 0xBF], out _, out var problem));
        Assert.Equal("the file is empty", problem);
    }

    [Fact]
    public void LeftoverTempFiles_AreIgnoredAndRemoved()
    {
        using var folder = new TempFolder();
        SaveTwice(folder);
        File.WriteAllText(folder.File(Main + ".tmp-999999"), "{\"version\":1,\"da");
        // A complete, valid file with cl = 12, under a name that carries this process's own id.
        // Reading 2 below shows that even a good temp file is not taken for the store.
        File.WriteAllBytes(folder.File(Main + ".tmp-" + Environment.ProcessId), RealFile());

        var log = new MemoryLog();
        using (var store = SettingsStore.Open(folder.Path, log))
            Assert.Equal(2, store.GetInt("cl", -1));

        Assert.Empty(log.Lines);
        Assert.Equal([Main, Backup, "settings.lock"], folder.FileNames());
    }

    [Fact]
    public void AFolderThatCannotBeCreated_GivesAWorkingStore_AndOneError()
    {
        using var folder = new TempFolder();
        // A plain file stands where a parent folder is needed, so the data folder below it cannot
        // be created.
        File.WriteAllText(folder.File("not-a-folder"), "");

        var log = new MemoryLog();
        using (var store = SettingsStore.Open(Path.Combine(folder.File("not-a-folder"), "data"), log))
        {
            store.SetInt("cl", 3);
            store.EndFrame();
            // Without a folder the values live in memory only, and the session still sees what it
            // set: 3, not the default of 1.
            Assert.Equal(3, store.GetInt("cl", 1));
        }

        Assert.StartsWith("error: ", log.Lines[0]);
        // Saving fails too, and says so once.
        Assert.Equal(2, log.Lines.Count);
    }
}
