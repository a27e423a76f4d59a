/*
 * Checks Json on small private classes whose public fields and properties start with values other
 * than the type's defaults where that matters. PopulateObject is tested for which members it
 * overwrites, how it matches names and that a bad document leaves the target as it was. The last
 * test covers Serialize, Deserialize and TryDeserialize. Objects are often compared by their
 * serialized text, as the classes define no equality.
 */
using System.Text.Json.Serialization;

namespace Roadwise.Engine.Tests;

public sealed class JsonTests
{
    [Fact]
    public void PopulateObject_overwrites_present_keys_keeps_absent_ones_and_ignores_unknown_ones()
    {
        var target = new Settings();
        // "name" and "ratio" differ in case from their members and still match, "server_url"
        // matches through its attribute, and Enabled is left out so that its true must survive.
        var json = """
            {
              "speedLimit": 80,
              "name": "night",
              "Lanes": [7],
              "Tags": [],
              "ratio": 2.5,
              "Inner": { "A": 9 },
              "server_url": "https://example.com/",
              "somethingNew": { "x": 1 }
            }
            """;

        Assert.True(Json.PopulateObject(json, target, out var error), error);

        Assert.Null(error);
        Assert.Equal(80, target.speedLimit);
        Assert.Equal("night", target.Name);
        // The array is replaced, not appended to or overwritten by index: [1, 2, 3] becomes [7].
        Assert.Equal(new[] { 7 }, target.Lanes);
        Assert.Empty(target.Tags);
        Assert.Equal(2.5, target.Ratio);
        Assert.True(target.Enabled);
        Assert.Equal("https://example.com/", target.ServerUrl);
        // Nested objects are replaced, not merged: B comes from a fresh Inner.
        Assert.Equal(9, target.Inner.A);
        Assert.Equal(0, target.Inner.B);
    }

    [Fact]
    public void PopulateObject_prefers_the_exact_name_over_a_case_insensitive_match()
    {
        var target = new TwoCases();

        Assert.True(Json.PopulateObject("""{"level": 5}""", target, out _));
        // Level keeps its initial 1 and only level goes from 2 to 5; the next document does the
        // reverse.
        Assert.Equal((1, 5), (target.Level, target.level));

        Assert.True(Json.PopulateObject("""{"Level": 6}""", target, out _));
        Assert.Equal((6, 5), (target.Level, target.level));
    }

    /// <summary>
    /// Name comes first and is valid in each case, so a populate that assigned as it read would
    /// leave "changed" behind. The key is null where the document as a whole is at fault: cut off,
    /// or an array at the root.
    /// </summary>
    [Theory]
    [InlineData("""{"Name": "changed", "speedLimit": "fast"}""", "speedLimit")]
    [InlineData("""{"Name": "changed", "speedLimit": 1.5}""", "speedLimit")]
    [InlineData("""{"Name": "changed", "speedLimit": null}""", "speedLimit")]
    [InlineData("""{"Name": "changed", "Lanes": [1, "x"]}""", "Lanes")]
    [InlineData("""{"Name": "changed", "Inner": {"A": true}}""", "Inner")]
    [InlineData("""{"Name": "changed", "Enabled": 1}""", "Enabled")]
    [InlineData("""{"Name": "changed", "speedLimit": 1""", null)]
    [InlineData("""[{"Name": "changed"}]""", null)]
    public void PopulateObject_on_a_bad_document_names_the_key_and_changes_nothing(string json, string? key)
    {
        var target = new Settings();
        // Text taken before the call, compared again at the end to cover all serialized members at
        // once.
        var before = Json.Serialize(target);

        Assert.False(Json.PopulateObject(json, target, out var error));

        Assert.False(string.IsNullOrWhiteSpace(error));
        if (key is not null)
        {
            Assert.Contains($"'{key}'", error);
        }
        Assert.Equal(before, Json.Serialize(target));
    }

    [Fact]
    public void Public_fields_round_trip_and_bad_text_is_reported_not_thrown()
    {
        var settings = new Settings { speedLimit = 30, Lanes = [4, 5] };

        var copy = Json.Deserialize<Settings>(Json.Serialize(settings, indented: true));

        Assert.NotNull(copy);
        Assert.Equal(Json.Serialize(settings), Json.Serialize(copy));
        Assert.False(Json.TryDeserialize<Settings>("{\"speedLimit\": }", out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    private sealed class Settings
    {
        public int speedLimit = 50;
        public string Name = "day";
        public int[] Lanes = [1, 2, 3];
        public List<string> Tags = ["a", "b"];
        public Inner Inner = new() { A = 1, B = 2 };

        [JsonPropertyName("server_url")]
        public string ServerUrl = "";

        public double Ratio { get; set; } = 0.5;

        public bool Enabled { get; set; } = true;
    }

    private sealed class Inner
    {
        /// <summary>
        /// No initial values here, so a fresh Inner has 0 in both, unlike the 1 and 2 that Settings
        /// gives its own.
        /// </summary>
        public int A;
        public int B;
    }

    private sealed class TwoCases
    {
        public int Level = 1;
        public int level = 2;
    }
}
