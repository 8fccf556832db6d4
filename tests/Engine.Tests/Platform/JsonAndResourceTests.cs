/*
 * Checks how Json maps text to public fields and back, and how ResourceStore finds text files
 * below its root. Neither throws on bad input: both answer null and log an error, which the tests
 * read from the runtime's captured log.
 */
using Engine.Core;
using Engine.Platform;
using Testing;

namespace Engine.Tests.Platform;

public sealed class JsonAndResourceTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        _t.Dispose();
        _dir.Dispose();
    }

    public sealed class Record
    {
        /// <summary>
        /// The initial values differ from the type's own defaults, so a field missing from the text
        /// can be seen to keep them.
        /// </summary>
        public int count = 3;
        public float speed = 1.5f;
        public string title = "default";
        public int[] items = Array.Empty<int>();
        /// <summary>
        /// Here to show that properties are not written: with a count of 2 it would add a 4 to the
        /// text.
        /// </summary>
        public int Computed => count * 2;
    }

    [Fact]
    public void Fields_map_by_name_absent_ones_keep_defaults_and_unknown_ones_are_ignored()
    {
        var r = Json.FromJson<Record>("{\"count\":9,\"items\":[1,2],\"colour\":\"red\"}");
        Assert.NotNull(r);
        Assert.Equal(9, r.count);
        Assert.Equal(1.5f, r.speed);
        Assert.Equal("default", r.title);
        Assert.Equal(new[] { 1, 2 }, r.items);
    }

    [Fact]
    public void Writing_is_compact_in_field_order_and_leaves_properties_out()
    {
        var json = Json.ToJson(new Record { count = 2, items = new[] { 4 } });
        Assert.Equal("{\"count\":2,\"speed\":1.5,\"title\":\"default\",\"items\":[4]}", json);
    }

    /// <summary>
    /// Covers text that is cut off, not JSON, of the wrong type for its field, or empty. The name
    /// passed as second argument must open the error line, so that the faulty asset can be found.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":")]
    [InlineData("not json")]
    [InlineData("{\"count\":\"nine\"}")]
    [InlineData("")]
    public void Malformed_text_is_one_error_line_and_no_record(string text)
    {
        Assert.Null(Json.FromJson<Record>(text, "Levels/Default/Level_3"));
        Assert.Single(_t.Logger.Captured, e => e.Level == LogLevel.Error && e.Message.StartsWith("Levels/Default/Level_3:", StringComparison.Ordinal));
    }

    [Fact]
    public void Text_assets_are_read_by_path_without_extension_and_a_miss_is_an_error_line()
    {
        Directory.CreateDirectory(_dir.File("Levels/Default"));
        File.WriteAllText(_dir.File("Levels/Default/Level_1.json"), "{\"count\":1}");
        // Lies beside the store's root, so "../secret" points at a file that exists and must still
        // give null.
        File.WriteAllText(_dir.File("secret.txt"), "outside");
        var store = new ResourceStore(_dir.File("Levels"));

        Assert.Equal("{\"count\":1}", store.LoadText("Default/Level_1"));
        Assert.Null(store.LoadText("Default/Level_99"));
        Assert.Null(store.LoadText("../secret"));
        // One line for each of the two misses, and none for the asset that was found.
        Assert.Equal(2, _t.Logger.Captured.Count(e => e.Level == LogLevel.Error && e.Message.Contains("not found", StringComparison.Ordinal)));
    }
}
