/*
 * Exercises Savable, which keeps named slots in JSON files under a data directory, against real
 * files. A key is split into a file and a slot name, and keys that are blank or could lead outside
 * the directory are refused before anything is written. Values are written through one instance
 * and read by the same or a second one, and the files themselves are compared as text. Damaged
 * files are planted by hand to check that they are kept under a new name, logged once and replaced
 * by a working file.
 */
using System.Text.Json.Nodes;
using Cubeway.Tests.Support;
using Microsoft.Extensions.Time.Testing;
using Zerin.Data;

namespace Cubeway.Storage.Tests.Data;

/// <summary>
/// xUnit creates a new instance for each test case, so each case starts with its own directory and
/// Dispose removes it afterwards.
/// </summary>
public sealed class SavableTests : IDisposable
{
    private readonly TemporaryDirectory directory = new();
    /// <summary>
    /// The clock stands still so that the name of a file moved aside is predictable: 05:30:00.000
    /// UTC ends it in T053000000Z.
    /// </summary>
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 12, 23, 5, 30, 0, TimeSpan.Zero));

    public void Dispose() => directory.Dispose();

    /// <summary>
    /// The last slash divides the key: what precedes it goes below save, what follows is the slot
    /// name, so "a/b/c" gives save/a/b and c. Without a slash the file is save. Dots are accepted
    /// in the name because it becomes a JSON property and not part of a path.
    /// </summary>
    [Theory]
    [InlineData("Sound", "save", "Sound")]
    [InlineData("audio/Sound", "save/audio", "Sound")]
    [InlineData("a/b/c", "save/a/b", "c")]
    [InlineData("audio/", "save/audio", "")]
    [InlineData("..", "save", "..")]
    [InlineData("a/..x", "save/a", "..x")]
    public void Slot_key_gives_the_file_and_the_name(string key, string file, string name)
    {
        Assert.Equal((file, name), Savable.GetSafeKeyOrThrow(key));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t")]
    public void Blank_key_is_refused_with_the_key_in_the_message(string? key)
    {
        var error = Assert.Throws<SaveDataKeyNotFoundException>(() => Savable.GetSafeKeyOrThrow(key));
        // The message ends with the key as given; a null key adds nothing to it.
        Assert.Equal("キーが不正です: " + key, error.Message);
    }

    /// <summary>
    /// Refused are dot segments before the last slash, rooted and drive paths, backslashes and
    /// empty segments in the middle. An empty part after the last slash is allowed, as "audio/"
    /// shows above.
    /// </summary>
    [Theory]
    [InlineData("../Sound")]
    [InlineData("../../etc/passwd")]
    [InlineData("a/../../b")]
    [InlineData("./a/b")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/x")]
    [InlineData("..\\..\\x/y")]
    [InlineData("a//b")]
    public void Key_that_would_leave_the_data_directory_is_refused_and_writes_nothing(string key)
    {
        var savable = new Savable(directory.Path);

        var error = Assert.Throws<SaveDataKeyNotFoundException>(() => savable.Save(key, true));
        Assert.Equal("キーが不正です: " + key, error.Message);
        Assert.Throws<SaveDataKeyNotFoundException>(() => savable.Load<bool>(key, out _));
        Assert.Empty(directory.Files());
        // Were it accepted, "../../etc/passwd" would map to save/../../etc.json, which lies in the
        // parent directory, so that is checked as well.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(directory.Path)!, "*.json"));
    }

    [Fact]
    public void Missing_slot_loads_false_and_the_default()
    {
        var savable = new Savable(directory.Path);

        // The return value tells a missing slot from a stored false, since the out value is false
        // in both cases.
        Assert.False(savable.Load<bool>("Vibration", out var vibration));
        Assert.False(vibration);
        Assert.False(savable.Load<string>("Name", out var name));
        Assert.Null(name);
    }

    [Fact]
    public void Saved_values_load_back_in_a_new_instance_and_live_in_save_json()
    {
        var first = new Savable(directory.Path);
        Assert.True(first.Save("Sound", false));
        Assert.True(first.Save("Graphic", true));
        Assert.True(first.Save("audio/Volume", 7));
        Assert.True(first.Save("Sound", true));

        // A second instance has only the files to go by, so these loads prove that the values
        // reached the disk.
        var second = new Savable(directory.Path);
        Assert.True(second.Load<bool>("Sound", out var sound));
        Assert.True(sound);
        Assert.True(second.Load<bool>("Graphic", out var graphic));
        Assert.True(graphic);
        Assert.True(second.Load<int>("audio/Volume", out var volume));
        Assert.Equal(7, volume);
        // "Volume" names a slot in save.json, while 7 was stored in save/audio.json; equal names
        // in different files do not mix.
        Assert.False(second.Load<int>("Volume", out _));

        Assert.Equal(["save.json", "save/audio.json"], directory.Files());
        var document = JsonNode.Parse(File.ReadAllText(directory["save.json"]))!.AsObject();
        // Sound was saved first and again last, yet it stays in front: overwriting a slot keeps
        // its place in the file.
        Assert.Equal(["Sound", "Graphic"], document.Select(pair => pair.Key));
    }

    /// <summary>
    /// The whole file is compared, so added spaces, a trailing newline or an escaped character
    /// would fail. T is taken from the value, so true is written as a JSON boolean and not as text.
    /// </summary>
    [Theory]
    [InlineData("Sound", true, "{\"Sound\":true}")]
    [InlineData("Volume", 7, "{\"Volume\":7}")]
    [InlineData("Name", "音量<&>", "{\"Name\":\"音量<&>\"}")]
    [InlineData("音", false, "{\"音\":false}")]
    public void Save_file_is_compact_JSON_with_text_unescaped<T>(string key, T value, string expected)
    {
        var savable = new Savable(directory.Path);
        savable.Save(key, value);

        Assert.Equal(expected, File.ReadAllText(directory["save.json"]));
    }

    [Fact]
    public void Save_file_written_by_hand_loads_every_slot()
    {
        File.WriteAllText(directory["save.json"], "{\"Vibration\":false, \"Name\":\"\\u97f3\", \"Volume\":3, \"Off\":null}");
        var savable = new Savable(directory.Path);

        Assert.True(savable.Load<bool>("Vibration", out var vibration));
        Assert.True(savable.Load<string>("Name", out var name));
        Assert.True(savable.Load<int>("Volume", out var volume));
        Assert.True(savable.Load<string>("Off", out var off));
        Assert.Equal((false, "音", 3, (string?)null), (vibration, name, volume, off));
    }

    [Fact]
    public void Key_ending_in_a_slash_is_an_empty_name_in_the_named_file()
    {
        var savable = new Savable(directory.Path);
        savable.Save("audio/", true);

        Assert.True(savable.Load<bool>("audio/", out var value));
        Assert.True(value);
        var document = JsonNode.Parse(File.ReadAllText(directory["save/audio.json"]))!.AsObject();
        // The slot is a property whose name is the empty string, which JSON allows.
        Assert.True(document[string.Empty]!.GetValue<bool>());
    }

    [Fact]
    public void Save_leaves_no_temporary_file_behind()
    {
        var savable = new Savable(directory.Path);
        // The second and third saves replace an existing file, so both creating and overwriting
        // are covered.
        for (var i = 0; i < 3; i++)
        {
            savable.Save("Sound", i % 2 == 0);
        }

        Assert.Equal(["save.json"], directory.Files());
    }

    /// <summary>
    /// Some of these parse as JSON and are still unreadable here: an array or null holds no slots,
    /// and a repeated name leaves open which value counts.
    /// </summary>
    public static TheoryData<string, string> UnreadableDocuments => new()
    {
        { "truncated", "{\"Sound\":tru" },
        { "cut after the name", "{\"Sound\"" },
        { "empty", string.Empty },
        { "not an object", "[true]" },
        { "null", "null" },
        { "a name twice", "{\"Sound\":true,\"Sound\":false}" },
    };

    [Theory]
    [MemberData(nameof(UnreadableDocuments))]
    public void Unreadable_save_file_is_moved_aside_with_one_error_naming_it_and_its_slots_read_as_missing(string damage, string text)
    {
        // The first argument only labels the case in the test's name; the discard marks it as
        // deliberately unused.
        _ = damage;
        File.WriteAllText(directory["save.json"], text);
        using var log = new LogCapture();
        var savable = new Savable(directory.Path, clock);

        Assert.False(savable.Load<bool>("Sound", out var sound));
        Assert.False(sound);
        // The first load has already moved the file, so this one finds none and must not log
        // again; the single error below depends on it.
        Assert.False(savable.Load<bool>("Vibration", out _));

        Assert.Equal(["save.json.corrupt-20261223T053000000Z"], directory.Files());
        // The damaged text is kept exactly as it was, so it can still be examined or repaired by
        // hand.
        Assert.Equal(text, File.ReadAllText(directory["save.json.corrupt-20261223T053000000Z"]));
        var error = Assert.Single(log.Errors);
        Assert.Contains(directory["save.json"], error, StringComparison.Ordinal);
        Assert.Contains("save.json.corrupt-20261223T053000000Z", error, StringComparison.Ordinal);

        // The next switch starts a new file beside the one kept aside.
        Assert.True(savable.Save("Sound", false));
        Assert.Equal("{\"Sound\":false}", File.ReadAllText(directory["save.json"]));
    }

    /// <summary>
    /// Here the document is readable and only one slot has the wrong type. The full text is kept
    /// aside, and save.json is written again without that slot, so the other settings survive; an
    /// unreadable document leaves no save.json until the next save.
    /// </summary>
    [Fact]
    public void Slot_of_another_type_moves_the_file_aside_and_keeps_the_other_slots()
    {
        const string text = "{\"Vibration\":false,\"Sound\":\"yes\",\"Graphic\":true}";
        File.WriteAllText(directory["save.json"], text);
        using var log = new LogCapture();
        var savable = new Savable(directory.Path, clock);

        Assert.False(savable.Load<bool>("Sound", out var sound));

        Assert.False(sound);
        Assert.True(savable.Load<bool>("Vibration", out var vibration));
        Assert.True(savable.Load<bool>("Graphic", out var graphic));
        Assert.Equal((false, true), (vibration, graphic));
        Assert.Equal(["save.json", "save.json.corrupt-20261223T053000000Z"], directory.Files());
        Assert.Equal(text, File.ReadAllText(directory["save.json.corrupt-20261223T053000000Z"]));
        Assert.Equal("{\"Vibration\":false,\"Graphic\":true}", File.ReadAllText(directory["save.json"]));
        var error = Assert.Single(log.Errors);
        // The error must name the slot, as the rest of the file was fine.
        Assert.Contains("Sound", error, StringComparison.Ordinal);
    }
}
