using System.Text.Json.Nodes;

namespace Roadwise.Game.Tests.Content;

/// <summary>A content file that is fine, broken in one place the way a fault case says.</summary>
internal static class BrokenFile
{
    /// <summary>
    /// What <paramref name="read"/> refuses <paramref name="good"/> with once <paramref name="breakIt"/>
    /// has changed it; the case fails when the broken file is read.
    /// </summary>
    public static string Refusal(string good, Action<JsonObject> breakIt, Action<string> read)
    {
        var json = JsonNode.Parse(good)!.AsObject();
        breakIt(json);
        return Assert.Throws<InvalidDataException>(() => read(json.ToJsonString())).Message;
    }
}
