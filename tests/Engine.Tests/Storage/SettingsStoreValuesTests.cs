/*
 * Checks the store's values rather than its saving: defaults, the two kinds (integer and string),
 * change tracking, and what is refused. Tests about persistence write in one store, dispose it,
 * and read through a second store on the same folder, so the values must have come from the file.
 * The others use an in-memory store and touch no disk. Where a log is checked, an empty one means
 * that opening raised no complaint.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Storage;

namespace TowerRunner.Engine.Tests.Storage;

/// <summary>What Get and Set promise, in memory and through a save and a reopen.</summary>
public class SettingsStoreValuesTests
{
    [Fact]
    public void Get_ReturnsTheDefault_WhenNothingIsStored()
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        using var store = SettingsStore.Open(folder.Path, log);

        Assert.Equal(1, store.GetInt("cl", 1));
        // A different default for the same key shows that the first read did not store its own
        // default.
        Assert.Equal(-7, store.GetInt("cl", -7));
        Assert.Equal("0", store.GetString("hs", "0"));
        Assert.Empty(store.Snapshot());
        Assert.Empty(log.Lines);
        Assert.Equal(folder.File("settings.json"), store.FilePath);
    }

    // Columns: integer stored under "i", string stored under "s".
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "0")]
    [InlineData(-1, "1250")]
    [InlineData(int.MaxValue, "a longer value with spaces")]
    [InlineData(int.MinValue, "   ")]
    public void Values_SurviveAReopen(int integer, string text)
    {
        using var folder = new TempFolder();
        using (var store = SettingsStore.Open(folder.Path, new MemoryLog()))
        {
            store.SetInt("i", integer);
            store.SetString("s", text);
            // No Flush follows; disposing the store at the end of the block has to finish the save
            // before the reopen.
            store.EndFrame();
        }

        var log = new MemoryLog();
        using var reopened = SettingsStore.Open(folder.Path, log);
        // The defaults here match no data row, so a lost value cannot pass for a stored one. That
        // matters for 0 and "", which must come back as stored values, not as missing ones.
        Assert.Equal(integer, reopened.GetInt("i", 12345));
        Assert.Equal(text, reopened.GetString("s", "default"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Set_OverwritesThePreviousValue_AcrossReopens()
    {
        using var folder = new TempFolder();
        // Round 1 reads the default 1 and stores 2, round 2 reads 2 and stores 3, round 3 reads 3
        // and stores 4. Dispose alone saves each round, as nothing calls EndFrame or Flush.
        for (var level = 1; level <= 3; level++)
        {
            using var store = SettingsStore.Open(folder.Path, new MemoryLog());
            Assert.Equal(level, store.GetInt("cl", 1));
            store.SetInt("cl", store.GetInt("cl", 1) + 1);
        }

        using var last = SettingsStore.Open(folder.Path, new MemoryLog());
        Assert.Equal(4, last.GetInt("cl", 1));
    }

    [Fact]
    public void ReadingAKeyAsTheOtherKind_GivesTheDefault()
    {
        using var folder = new TempFolder();
        using (var store = SettingsStore.Open(folder.Path, new MemoryLog()))
        {
            store.SetInt("life", 3);
            store.SetString("coin", "40");
        }

        using var reopened = SettingsStore.Open(folder.Path, new MemoryLog());
        Assert.Equal("none", reopened.GetString("life", "none"));
        // The kind survives the save: "40" looks like a number but is not parsed into one.
        Assert.Equal(-1, reopened.GetInt("coin", -1));
        // The stored values are untouched by the mismatched reads.
        Assert.Equal(3, reopened.GetInt("life", 0));
        Assert.Equal("40", reopened.GetString("coin", "0"));
    }

    [Fact]
    public void SettingAKeyAsTheOtherKind_ReplacesItsValue()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("k", 5);
        store.SetString("k", "five");

        // A key holds one value of one kind, so the integer 5 is gone and GetInt falls back to its
        // default.
        Assert.Equal("five", store.GetString("k", ""));
        Assert.Equal(0, store.GetInt("k", 0));
        Assert.Equal(new Dictionary<string, object> { ["k"] = "five" }, store.Snapshot());
    }

    /// <summary>
    /// Texts that a text file format could damage: line breaks, quotes, escapes, control
    /// characters, a byte order mark, and a long run. Lone surrogates have no valid UTF-8 form, so
    /// a plain encoding would replace them and the text would not come back equal.
    /// </summary>
    public static TheoryData<string> AwkwardTexts => new()
    {
        "line one\nline two\r\nline three\r",
        "key = value\n[section]\n# not a comment",
        "\"quoted\" 'single' \\backslash\\ \\\" \\n",
        "{\"json\": [1, 2]}",
        "tab\tnul\0bell\a escape\u001b del\u007f",
        "Größe, naïve, Ελληνικά, 日本語, עברית",
        "emoji 😀🚀 and a combining e\u0301",
        "\u2028line separator\u2029paragraph separator\uFEFF",
        "lone high \uD800 surrogate",
        "\uDC00 lone low surrogate first, then reversed pair \uDE00\uD83D",
        new string('z', 100_000),
    };

    [Theory]
    [MemberData(nameof(AwkwardTexts))]
    public void AnyText_RoundTrips_AsKeyAndAsValue(string text)
    {
        using var folder = new TempFolder();
        using (var store = SettingsStore.Open(folder.Path, new MemoryLog()))
        {
            store.SetString("value", text);
            store.SetString(text, "as a key");
            // The suffix keeps this key apart from the plain text key, which already holds a
            // string.
            store.SetInt(text + "#int", 42);
        }

        var log = new MemoryLog();
        using var reopened = SettingsStore.Open(folder.Path, log);
        Assert.Empty(log.Lines);
        Assert.Equal(text, reopened.GetString("value", "default"));
        Assert.Equal("as a key", reopened.GetString(text, "default"));
        Assert.Equal(42, reopened.GetInt(text + "#int", 0));
        // Exactly three entries: no awkward key was dropped, split or merged with another.
        Assert.Equal(3, reopened.Snapshot().Count);
    }

    [Fact]
    public void IsDirty_TracksRealChangesSinceTheLastEndFrame()
    {
        var store = SettingsStore.InMemory();
        Assert.False(store.IsDirty);

        store.SetInt("mute", 1);
        Assert.True(store.IsDirty);
        store.EndFrame();
        Assert.False(store.IsDirty);

        // Read-modify-write that computes the same value is not a change.
        store.SetInt("mute", store.GetInt("mute", 0));
        // A new key is a real change. EndFrame then clears the flag, so writing the same "10"
        // again must leave the store clean.
        store.SetString("hs", "10");
        store.EndFrame();
        store.SetString("hs", "10");
        Assert.False(store.IsDirty);

        store.SetString("hs", "11");
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Snapshot_IsACopy_HoldingBoxedIntsAndStrings()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("cl", 2);
        store.SetString("hs", "300");

        var snapshot = store.Snapshot();
        // Both an overwrite and a new key come after the snapshot, and neither may show in it.
        store.SetInt("cl", 3);
        store.SetInt("new", 1);

        Assert.Equal(new Dictionary<string, object> { ["cl"] = 2, ["hs"] = "300" }, snapshot);
        // IsType demands the exact type, so a boxed long would fail here.
        Assert.IsType<int>(snapshot["cl"]);
    }

    [Fact]
    public void InMemoryStore_KeepsValues_WithoutAFile()
    {
        using var store = SettingsStore.InMemory();
        store.SetInt("cl", 9);
        store.EndFrame();
        store.Flush();

        Assert.Null(store.FilePath);
        Assert.Equal(9, store.GetInt("cl", 1));
        // Opening with a null folder gives a store without a file too.
        Assert.Null(SettingsStore.Open(null, new MemoryLog()).FilePath);
    }

    [Fact]
    public void NullKeysAndValues_AreRejected()
    {
        var store = SettingsStore.InMemory();
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        // The arguments are checked before anything changes, so a rejected call leaves nothing to
        // save.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void ADisposedStore_RefusesChanges_ButDisposeAndFlushMayRepeat()
    {
        using var folder = new TempFolder();
        var store = SettingsStore.Open(folder.Path, new MemoryLog());
        store.SetInt("cl", 2);
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.SetInt("cl", 3));
        Assert.Throws<ObjectDisposedException>(() => store.EndFrame());
        // Flush and a second Dispose return quietly where SetInt and EndFrame throw.
        store.Flush();
        store.Dispose();
        // Reads still work after Dispose, and the refused 3 left no trace.
        Assert.Equal(2, store.GetInt("cl", 1));
    }
}
