using System.Text;
using System.Text.Json;
using Roadwise.Engine;

namespace Roadwise.Game.WebConfig;

/// <summary>Top-level JSON arrays through a wrapper record, and the depth check for documents from outside.</summary>
public static class JsonHelper
{
    /// <summary>Our documents are two or three levels deep; anything far deeper is refused before it is read.</summary>
    public const int MAX_DEPTH = 16;

    /// <summary>The elements of a JSON array; throws <see cref="JsonException"/> for text that is not one.</summary>
    public static T[] getJsonArray<T>(string json)
    {
        CheckDepth(json);
        var wrapper = Json.Deserialize<Wrapper<T>>("{ \"array\": " + json + "}");
        return wrapper?.array ?? [];
    }

    public static string arrayToJson<T>(T[] array) => Json.Serialize(new Wrapper<T> { array = array });

    /// <summary>Throws <see cref="JsonException"/> when the text nests deeper than <paramref name="maxDepth"/> or is not JSON.</summary>
    public static void CheckDepth(string json, int maxDepth = MAX_DEPTH)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions
        {
            MaxDepth = maxDepth,
            CommentHandling = JsonCommentHandling.Skip,
        });
        while (reader.Read())
        {
        }
    }

    private sealed class Wrapper<T>
    {
        public T[]? array;
    }
}
