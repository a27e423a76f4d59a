using System.Reflection;
using System.Runtime.CompilerServices;
using Roadwise.Game.Content;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests;

/// <summary>
/// Every process-wide value of the game has its reset in <see cref="GameState.ResetAll"/>: each is
/// changed, the reset runs, and each must be back where a new process has it. A value added
/// without its reset shows up here by name.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class GameStateTests
{
    // Made once and then only read, or where the game looks for its files: nothing a run leaves behind.
    private static readonly HashSet<string> NotState =
    [
        "ContentPaths._root",
        "GameSounds.blinker", "GameSounds.warning", "GameSounds.seatbelt", "GameSounds.pedestrian", "GameSounds.cashIn",
        "VehicleSounds.thud",
        "HudIcons.star", "HudIcons.restart",
        // Cars made from the vehicles file, the last map read: kept with the file they were made
        // from, made again for another.
        "VehicleTemplates._built", "HudIcons.starSlot", "MapReader.last",
        // The live screen's overlay and notice; each answers only to the world that made it.
        "UILoading.loadingPanel", "UILoading.loadingText", "UIMessage.messageController",
    ];

    [Fact]
    public void ResetAll_puts_every_process_wide_value_back()
    {
        GameState.ResetAll();
        var fields = ProcessWideFields();
        var start = fields.ToDictionary(f => f, f => f.GetValue(null));
        var changed = fields.ToDictionary(f => f, f => Changed(f.FieldType, start[f]));
        try
        {
            foreach (var field in fields)
            {
                field.SetValue(null, changed[field]);
            }

            GameState.ResetAll();

            var stale = fields.Where(f => !BackAtStart(start[f], changed[f], f.GetValue(null))).Select(Name).ToList();
            Assert.True(stale.Count == 0, "not reset by GameState.ResetAll: " + string.Join(", ", stale));
        }
        finally
        {
            GameState.ResetAll();
        }
    }

    private static List<FieldInfo> ProcessWideFields() =>
        typeof(ContentCatalog).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<CompilerGeneratedAttribute>() is null && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && f.FieldType.GetCustomAttribute<CompilerGeneratedAttribute>() is null
                && !NotState.Contains(Name(f)))
            .ToList();

    private static string Name(FieldInfo f)
    {
        // An auto-property's field is "<Name>k__BackingField".
        var name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
        return f.DeclaringType!.Name + "." + name;
    }

    /// <summary>
    /// Something other than <paramref name="value"/> of the field's type: for an object, one made
    /// without its constructor, standing for whatever a run left there.
    /// </summary>
    private static object? Changed(Type type, object? value) => type switch
    {
        _ when type == typeof(bool) => !(bool)value!,
        _ when type == typeof(int) => (int)value! + 1,
        _ when type == typeof(float) => (float)value! + 1f,
        _ when type == typeof(double) => (double)value! + 1.0,
        _ when type == typeof(long) => (long)value! + 1L,
        _ when type == typeof(TimeSpan) => (TimeSpan)value! + TimeSpan.FromSeconds(1),
        _ when type == typeof(DateTime) => (DateTime)value! + TimeSpan.FromDays(1),
        _ when type == typeof(string) => (string?)value + "changed",
        { IsEnum: true } => Enum.GetValues(type).Cast<object>().First(v => !v.Equals(value)),
        { IsValueType: true } => throw new InvalidOperationException($"a process-wide {type.Name}: teach this test to change it"),
        { IsArray: true } => Array.CreateInstance(type.GetElementType()!, 0),
        _ when type.IsAbstract || type.IsInterface || type.IsSubclassOf(typeof(Delegate)) => null,
        _ => RuntimeHelpers.GetUninitializedObject(type),
    };

    // A value must be the start's again; an object must not be what the run left, and must be
    // there where a new process has one (a reset may well make a fresh one).
    private static bool BackAtStart(object? start, object? changed, object? now) =>
        start is string || start?.GetType().IsValueType == true
            ? Equals(start, now)
            : !(changed is not null && ReferenceEquals(now, changed)) && (start is null) == (now is null);
}
