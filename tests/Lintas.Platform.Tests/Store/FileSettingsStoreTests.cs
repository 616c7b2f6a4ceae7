/*
 * Checks what FileSettingsStore keeps across a save and a new opening, and what it does with
 * damaged, foreign or unwritable files. Each test works in a folder of its own and reads back
 * through Reopen, which opens a new store on the same path, so the values seen there have been
 * through the file. Tests of damaged files write the content first and open the store afterwards.
 * All stores in a test share one log, so its errors add up over the openings.
 */
using Lintas.Platform;

namespace Lintas.Platform.Tests.Store;

public sealed class FileSettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no two share a folder. The folder isn't created
    /// here: a test that plants a file has to create it first, while the others leave that to the
    /// store's save.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-store-" + Guid.NewGuid().ToString("N"));
    readonly Log _log = new();

    string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        // A test can end without the folder ever being made, as the pipe test does on Windows.
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    FileSettingsStore Reopen() => FileSettingsStore.Open(FilePath, _log);

    /// <summary>
    /// Values that a careless text form would change. 16777217 is the first whole number a float
    /// can't hold, so that literal is already rounded to 16777216.
    /// </summary>
    public static TheoryData<float> OddFloats => new()
    {
        0f, -0f, 1f / 3f, -1.5e-7f, float.Epsilon, float.MaxValue, float.MinValue,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN, 16777217f, 0.1f,
    };

    [Theory, MemberData(nameof(OddFloats))]
    public void Floats_come_back_bit_for_bit(float value)
    {
        var store = Reopen();
        store.SetFloat("CamberFL3", value);
        store.Save();
        // The default of 99 is none of the tested values, so a key that got lost can't pass for
        // one that came back.
        float back = Reopen().GetFloat("CamberFL3", 99f);
        // Compared as bits, because == calls 0 and -0 equal, which would hide a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Fact]
    public void Ints_and_strings_come_back_including_extremes_and_awkward_text()
    {
        var store = Reopen();
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetString("path", "/home/pemain/Musik/lagu \"satu\" \\ é 🚆\n\t.mp3");
        store.SetString("empty", "");
        store.SetInt("12Rims3", 3);
        store.Save();

        var back = Reopen();
        Assert.Equal((int.MinValue, int.MaxValue, 3), (back.GetInt("min"), back.GetInt("max"), back.GetInt("12Rims3")));
        Assert.Equal("/home/pemain/Musik/lagu \"satu\" \\ é 🚆\n\t.mp3", back.GetString("path"));
        // Asks for the key itself, since an empty string read back could also be a default.
        Assert.True(back.HasKey("empty"));
        Assert.Equal(5, back.Keys.Count);
        Assert.Equal(0, _log.ErrorCount);
    }

    [Fact]
    public void Text_that_is_not_valid_unicode_is_saved_with_replacement_characters_instead_of_failing()
    {
        var store = Reopen();
        // A lone half of a surrogate pair has no UTF-8 form, so it can only be written as U+FFFD.
        // The key below is changed in the same way and is then found only under its new name.
        store.SetString("Gambar2", "foto\uD800.png");
        store.SetInt("bad\uDC00key", 7);
        store.SetInt("Car2", 3);
        store.Save();
        // A failed save would leave the store dirty, so this shows that the save went through.
        Assert.False(store.IsDirty);

        var back = Reopen();
        Assert.Equal("foto\uFFFD.png", back.GetString("Gambar2"));
        Assert.Equal(7, back.GetInt("bad\uFFFDkey"));
        Assert.Equal(3, back.GetInt("Car2"));
    }

    [Theory]
    [InlineData("int-as-float")]
    [InlineData("int-as-string")]
    [InlineData("float-as-int")]
    [InlineData("string-as-int")]
    public void Reading_a_key_as_another_type_gives_the_default(string reading)
    {
        var store = Reopen();
        store.SetInt("i", 5);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "Tiga");
        store.Save();
        var back = Reopen();
        object got = reading switch
        {
            "int-as-float" => back.GetFloat("i", -1f),
            "int-as-string" => back.GetString("i", "none"),
            "float-as-int" => back.GetInt("f", -1),
            _ => back.GetInt("s", -1),
        };
        // The cast to object keeps the last -1 an int. Beside -1f it would turn into a float,
        // which is not equal to the boxed int that GetInt gave.
        Assert.Equal(reading == "int-as-string" ? "none" : reading == "int-as-float" ? -1f : (object)(-1), got);
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_reach_the_file()
    {
        var store = Reopen();
        store.SetInt("Car0", 3);
        store.SetInt("Car1", 3);
        store.SetString("Origin", "Satu");
        store.Save();
        store.DeleteKey("Car1");
        // Deleting a key that isn't there must do no harm to the others.
        store.DeleteKey("never-there");
        store.Save();
        Assert.Equal(new[] { "Car0", "Origin" }, Reopen().Keys.Order());

        store.DeleteAll();
        // DeleteAll changes only the store in memory; the file still holds the old keys until the
        // save below.
        Assert.True(store.IsDirty);
        store.Save();
        Assert.Empty(Reopen().Keys);
    }

    /// <summary>
    /// In the first case the number runs up to the end of the file, so 12 may be only the start of
    /// a longer one and must not be taken as the value.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { \"Currency\": 12")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"ints\": { \"Currency\": \"lots\" } }")]
    [InlineData("{ \"version\": 99, \"ints\": {} }")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{ \"ints\": { \"Currency\": true, \"Car1\": null }, \"floats\": [] }")]
    [InlineData("")]
    [InlineData("\uFEFF")]
    public void A_file_with_nothing_readable_is_moved_aside_with_a_timestamp_logged_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);

        var store = Reopen();

        Assert.Empty(store.Keys);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        // The pattern has no end anchor, so a name may go on after the time, which leaves room to
        // tell apart two files set aside in the same second.
        Assert.Matches(@"\.corrupt-\d{8}-\d{6}", aside);
        // WriteAllText adds no byte order mark of its own, so the bytes set aside must be exactly
        // those of the content.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(content), File.ReadAllBytes(aside));
        Assert.Contains(_log.Texts(LogLevel.Error), t => t.Contains("could not be read") && t.Contains(aside));
        store.SetInt("Currency", 4000);
        store.Save();
        Assert.Equal(4000, Reopen().GetInt("Currency"));
    }

    [Fact]
    public void Two_corrupt_files_in_one_second_are_both_kept()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "first{");
        // Opened only for its effect: it moves the bad file away and frees the path for the second
        // one, most likely within the same second.
        Reopen();
        File.WriteAllText(FilePath, "second{");
        Reopen();
        var kept = Directory.GetFiles(_dir, "settings.json.corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "first{", "second{" }, kept);
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_the_saved_file_wins()
    {
        var store = Reopen();
        store.SetInt("Currency", 900);
        store.Save();
        File.WriteAllText(FilePath + ".tmp", "{ \"ints\": { \"Currency\": 5"); // torn half of a later save

        var back = Reopen();
        Assert.Equal(900, back.GetInt("Currency"));
        Assert.Equal(0, _log.ErrorCount);
        // Opening also clears the leftover away, so it can't be met again later.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_kept_pending()
    {
        Directory.CreateDirectory(FilePath); // a folder where the file should be
        var store = Reopen();
        store.SetInt("Currency", 1);
        store.Save();
        // Staying dirty is what lets a later save try again; the value is not taken as stored.
        Assert.True(store.IsDirty);
        Assert.Contains(_log.Texts(LogLevel.Error), t => t.Contains("Saving settings"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// The last argument is a piece of the one error line expected. When it is empty the file must
    /// be accepted without an error and without a copy set aside. A money value that can be
    /// understood is kept: 12345.5 becomes 12345 and the text "12345" becomes the number.
    /// </summary>
    [Theory]
    [InlineData("bom", "\uFEFF{\"ints\": {\"Currency\": 12345, \"Car1\": 3}}", "")]
    [InlineData("comment", "{ // saved by hand\n\"ints\": {\"Currency\": 12345, /* money */ \"Car1\": 3}}", "")]
    [InlineData("trailing comma", "{\"ints\": {\"Currency\": 12345, \"Car1\": 3,},}", "")]
    [InlineData("bad float", "{\"ints\": {\"Currency\": 12345, \"Car1\": 3}, \"floats\": {\"CamberFL2\": \"abc\", \"CamberFR2\": 1.5}}", "'CamberFL2'")]
    [InlineData("fractional money", "{\"ints\": {\"Currency\": 12345.5, \"Car1\": 3}}", "'Currency' 12345.5 as 12345")]
    [InlineData("money as text", "{\"ints\": {\"Currency\": \"12345\", \"Car1\": 3}}", "'Currency' \"12345\" as 12345")]
    [InlineData("nested junk", "{\"ints\": {\"Currency\": 12345, \"X\": {\"a\": [1, {}]}, \"Car1\": 3}}", "'X'")]
    [InlineData("cut after the money", "{\"ints\": {\"Currency\": 12345, \"Car1\": 3, \"Car2\": 3", "stopped at a fault")]
    public void Every_readable_value_is_kept_and_money_is_never_lost(string what, string content, string logged)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);

        var store = Reopen();

        // Uses True because it takes a message, so a failure names the case.
        Assert.True(12345 == store.GetInt("Currency"), what);
        Assert.Equal(3, store.GetInt("Car1"));
        bool odd = logged.Length > 0;
        var errors = _log.Texts(LogLevel.Error);
        if (odd)
        {
            // The file as it was stays in place until the next save and a copy is kept aside.
            var line = Assert.Single(errors);
            Assert.Contains(logged, line);
            var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
            Assert.Equal(content, File.ReadAllText(aside));
            Assert.Contains(aside, line);
            Assert.True(store.IsDirty, "the readable form should be written at the next save");
            store.Save();
            Assert.True(_log.Texts(LogLevel.Error).Count == 1);
            Assert.Equal(12345, Reopen().GetInt("Currency"));
            // The log is shared, so a count still at one shows that the rewritten file was read
            // without a new complaint.
            Assert.Single(_log.Texts(LogLevel.Error));
        }
        else
        {
            Assert.Empty(errors);
            Assert.Empty(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        }
    }

    [Fact]
    public void A_pipe_in_place_of_the_file_does_not_block_and_the_first_save_replaces_it()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_dir);
        // 0x1A4 is octal 644, which C# can't write directly: the owner may read and write, others
        // may read.
        Assert.Equal(0, mkfifo(FilePath, 0x1A4));
        // Opening a pipe to read normally waits for a writer, and there is none here, so a store
        // that simply opened the path would hang the test.
        var store = Reopen();
        Assert.Empty(store.Keys);
        Assert.Contains(_log.Texts(LogLevel.Error), t => t.Contains("a pipe"));
        store.SetInt("Currency", 5);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(5, Reopen().GetInt("Currency"));
    }

    /// <summary>
    /// The C call returns 0 on success. The path is passed as UTF-8, so a temporary folder with
    /// other than ASCII letters still works.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);
}
