using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Roadwise.Engine;

/// <summary>
/// System.Text.Json with the settings the game's records need: public fields count as members
/// (the records use fields), names match case-insensitively, numbers must be numbers.
/// </summary>
public static class Json
{
    /// <summary>The settings every helper here uses (read-only).</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions(indented: false);

    private static readonly JsonSerializerOptions IndentedOptions = CreateOptions(indented: true);

    private static readonly ConcurrentDictionary<Type, MemberMap> Maps = new();

    public static string Serialize<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? IndentedOptions : Options);

    /// <summary>
    /// Returns null only for the JSON literal <c>null</c>. Throws <see cref="JsonException"/> for bad JSON or a
    /// value of the wrong type, <see cref="NotSupportedException"/> for a type the serializer cannot build.
    /// </summary>
    public static T? Deserialize<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(json, Options);
    }

    /// <summary>Like <see cref="Deserialize{T}"/> but reports every failure as false and an error text.</summary>
    public static bool TryDeserialize<T>(string json, out T? value, out string? error)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            value = default;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Overwrites the members of an existing object named by the keys of a JSON object, so a partial
    /// document (a downloaded configuration) changes only what it mentions and the defaults stay.
    /// Keys match a member's name (or its [JsonPropertyName]) exactly first, then case-insensitively;
    /// unknown keys and read-only members are skipped. Each value replaces the member whole: arrays,
    /// lists and nested objects are built fresh from the JSON, never merged into the old value.
    /// All or nothing: on bad JSON or a value that does not fit its member, returns false with an error
    /// naming the key, and the target keeps every old value.
    /// </summary>
    public static bool PopulateObject<T>(string json, T target, out string? error)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = Options.ReadCommentHandling,
                AllowTrailingCommas = Options.AllowTrailingCommas,
            });
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return false;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"expected a JSON object, found {root.ValueKind}";
                return false;
            }

            var map = Maps.GetOrAdd(target.GetType(), static type => new MemberMap(type));
            var pending = new List<(Member Member, string Key, object? Value)>();
            foreach (var property in root.EnumerateObject())
            {
                var member = map.Find(property.Name);
                if (member is null)
                {
                    continue;
                }
                try
                {
                    pending.Add((member, property.Name, property.Value.Deserialize(member.Type, Options)));
                }
                catch (Exception ex) when (ex is JsonException or NotSupportedException)
                {
                    error = $"key '{property.Name}': {property.Value.ValueKind} does not fit {member.Type.Name} ({ex.Message})";
                    return false;
                }
                if (member.Type.IsValueType && Nullable.GetUnderlyingType(member.Type) is null && pending[^1].Value is null)
                {
                    error = $"key '{property.Name}': null does not fit {member.Type.Name}";
                    return false;
                }
            }

            var applied = new List<(Member Member, object? Old)>(pending.Count);
            foreach (var (member, key, value) in pending)
            {
                try
                {
                    var old = member.Get(target);
                    member.Set(target, value);
                    applied.Add((member, old));
                }
                catch (TargetInvocationException ex)
                {
                    // A setter that validates refused the value: put back what was already changed.
                    for (var i = applied.Count - 1; i >= 0; i--)
                    {
                        applied[i].Member.Set(target, applied[i].Old);
                    }
                    error = $"key '{key}': {ex.InnerException?.Message ?? ex.Message}";
                    return false;
                }
            }
        }
        error = null;
        return true;
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            WriteIndented = indented,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    private sealed class Member
    {
        private readonly FieldInfo? _field;
        private readonly PropertyInfo? _property;

        public Member(FieldInfo field)
        {
            _field = field;
            Type = field.FieldType;
        }

        public Member(PropertyInfo property)
        {
            _property = property;
            Type = property.PropertyType;
        }

        public Type Type { get; }

        public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

        public void Set(object target, object? value)
        {
            if (_field is not null)
            {
                _field.SetValue(target, value);
            }
            else
            {
                _property!.SetValue(target, value);
            }
        }
    }

    private sealed class MemberMap
    {
        private readonly Dictionary<string, Member> _exact = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Member> _ignoreCase = new(StringComparer.OrdinalIgnoreCase);

        public MemberMap(Type type)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            foreach (var field in type.GetFields(flags))
            {
                if (!field.IsInitOnly && !field.IsLiteral && !Ignored(field))
                {
                    Add(NameOf(field), new Member(field));
                }
            }
            foreach (var property in type.GetProperties(flags))
            {
                if (property.GetIndexParameters().Length == 0 && property.SetMethod is { IsPublic: true }
                    && property.GetMethod is { IsPublic: true } && !Ignored(property))
                {
                    Add(NameOf(property), new Member(property));
                }
            }
        }

        public Member? Find(string key) =>
            _exact.TryGetValue(key, out var member) || _ignoreCase.TryGetValue(key, out member) ? member : null;

        private void Add(string name, Member member)
        {
            _exact.TryAdd(name, member);
            _ignoreCase.TryAdd(name, member);
        }

        private static bool Ignored(MemberInfo member) =>
            member.GetCustomAttribute<JsonIgnoreAttribute>() is { Condition: JsonIgnoreCondition.Always };

        private static string NameOf(MemberInfo member) =>
            member.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? member.Name;
    }
}
