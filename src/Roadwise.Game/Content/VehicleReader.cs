/*
 * Turns the text of the vehicles file into checked cars and parked looks. Load fetches the text
 * and hands it to Parse, which goes through the cars first and the parked entries second, because
 * a parked entry refers to a car by id. One ContentProblems collects the faults along the way: the
 * helpers add to it and return null instead of throwing, so checking goes on and Parse throws once
 * at the end. Shape and driving numbers are matched to the fields of VehicleTuning by reflection,
 * with the name sets deciding the section and range of each.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// Reads the vehicles file (content/vehicles.json) field by field into its <see cref="VehicleList"/>.
/// A car's shape and driving numbers are named as the members of <see cref="VehicleTuning"/> (in
/// camel case), so a number the car model learns is a number the file can give. Every fault is
/// reported at once in an <see cref="InvalidDataException"/> naming the file and the field.
/// </summary>
public static class VehicleReader
{
    public const string RelativePath = "vehicles.json";

    // The numbers a car's meshes and colliders are made from; the rest are how it drives.
    private static readonly HashSet<string> ShapeMembers =
    [
        nameof(VehicleTuning.BodySize), nameof(VehicleTuning.BodyLift), nameof(VehicleTuning.CabinSize), nameof(VehicleTuning.CabinOffsetZ),
        nameof(VehicleTuning.Wheelbase), nameof(VehicleTuning.Track), nameof(VehicleTuning.WheelRadius), nameof(VehicleTuning.WheelWidth),
        nameof(VehicleTuning.WheelCenterHeight), nameof(VehicleTuning.SpoilerHeight), nameof(VehicleTuning.RoofRack),
    ];

    // Numbers that may be zero or below: an offset along the car, a point in it.
    private static readonly HashSet<string> Signed = [nameof(VehicleTuning.CabinOffsetZ), nameof(VehicleTuning.CenterOfMass)];

    // Shares of a whole, above zero and at most one.
    private static readonly HashSet<string> Shares =
    [
        nameof(VehicleTuning.StaticSag), nameof(VehicleTuning.TorqueAtIdle), nameof(VehicleTuning.TorqueAtRedline),
        nameof(VehicleTuning.DrivetrainEfficiency), nameof(VehicleTuning.FrontBrakeShare),
    ];

    /// <summary>
    /// Maps the file's key to the field it sets, so "wheelbase" finds Wheelbase; matching is
    /// case-sensitive. Only public instance fields are found: turning one into a property would
    /// make its key unknown to the file. Name and PaintColor are left out because Parse sets them
    /// from the entry's id and paint.
    /// </summary>
    private static readonly Dictionary<string, FieldInfo> Members = typeof(VehicleTuning)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.Name != nameof(VehicleTuning.Name) && f.Name != nameof(VehicleTuning.PaintColor))
        .ToDictionary(f => char.ToLowerInvariant(f.Name[0]) + f.Name[1..], StringComparer.Ordinal);

    /// <summary>Loads and checks content/vehicles.json.</summary>
    public static VehicleList Load() =>
        Parse(ContentProblems.ReadText(RelativePath), ContentPaths.DisplayName(RelativePath));

    /// <summary>Checks a vehicles file's text; <paramref name="fileName"/> is how errors name it.</summary>
    public static VehicleList Parse(string json, string fileName)
    {
        var raw = ContentProblems.Deserialize<VehiclesJson>(json, fileName);
        var p = new ContentProblems(fileName);
        var vehicles = new List<VehicleData>();
        if (p.Require(raw.vehicles, "vehicles") && raw.vehicles!.Count == 0)
        {
            p.Add("vehicles", "is empty; the game needs a car to drive");
        }
        var ids = new HashSet<string>(StringComparer.Ordinal);
        // A missing list counts as zero entries here, as its fault has already been noted above.
        for (var i = 0; i < (raw.vehicles?.Count ?? 0); i++)
        {
            var f = $"vehicles[{i}]";
            var entry = raw.vehicles![i];
            if (!p.Require(entry, f))
            {
                continue;
            }
            // idOk keeps a missing or malformed id out of the duplicate check, so it gets one
            // fault and not two.
            var idOk = p.Require(entry!.id, f + ".id");
            if (idOk && (entry.id!.Length == 0 || entry.id.Any(char.IsWhiteSpace)))
            {
                p.Add(f + ".id", $"'{entry.id}' must be a word without spaces (it is a store key)");
                idOk = false;
            }
            if (idOk && !ids.Add(entry.id!))
            {
                p.Add(f + ".id", $"'{entry.id}' is the id of an earlier car too");
            }
            if (p.Require(entry.name, f + ".name") && entry.name!.Trim().Length == 0)
            {
                p.Add(f + ".name", "is empty");
            }
            // A price left out means 0, and a car without "unlocked" is a locked one.
            var price = entry.price ?? 0;
            if (price < 0)
            {
                p.Add(f + ".price", $"{price} must be 0 or more");
            }
            // Starts from VehicleTuning's own defaults, so a number the file leaves out keeps its
            // default. Its Name is the id, not the display name.
            var tuning = new VehicleTuning { Name = entry.id ?? "car" };
            if (p.Require(entry.paint, f + ".paint") && Paint(entry.paint!.Value, f + ".paint", p) is { } paint)
            {
                tuning.PaintColor = paint;
            }
            Numbers(entry.shape, f + ".shape", shape: true, tuning, p);
            Numbers(entry.tuning, f + ".tuning", shape: false, tuning, p);
            // Has to follow both Numbers calls, since it compares the final values, defaults
            // included. A refused number leaves its default in place, and that is what gets
            // compared.
            Agree(tuning, f, p);
            // A car with faults is added too, so that parked entries naming it don't raise a
            // misleading second fault. It can't reach the caller, because the recorded fault makes
            // the end of Parse throw.
            vehicles.Add(new VehicleData(entry.id ?? "", entry.name ?? "", price, entry.unlocked ?? false, tuning));
        }

        var parked = new List<VehicleTuning>();
        for (var i = 0; i < (raw.parked?.Count ?? 0); i++)
        {
            var f = $"parked[{i}]";
            var entry = raw.parked![i];
            if (!p.Require(entry, f) || !p.Require(entry!.vehicle, f + ".vehicle"))
            {
                continue;
            }
            var car = vehicles.FirstOrDefault(v => v.Id == entry.vehicle);
            if (car is null)
            {
                p.Add(f + ".vehicle", $"'{entry.vehicle}' is not one of the cars above");
                continue;
            }
            if (p.Require(entry.paint, f + ".paint") && Paint(entry.paint!.Value, f + ".paint", p) is { } paint)
            {
                // Each path that skips a parked entry also records a fault, so a list that is
                // returned has no gaps and its indexes match the file's. Levels pick parked looks
                // by that index.
                parked.Add(car.Tuning.Repainted("parked " + car.Id, paint));
            }
        }
        p.ThrowIfAny();
        return new VehicleList(vehicles, parked);
    }

    /// <summary>The shape's or the tuning's numbers onto the car, each checked for its kind.</summary>
    private static void Numbers(Dictionary<string, JsonElement>? values, string field, bool shape, VehicleTuning tuning, ContentProblems p)
    {
        // A section left out is no fault; the car then keeps the defaults for it.
        foreach (var (key, value) in values ?? [])
        {
            var at = field + "." + key;
            if (!Members.TryGetValue(key, out var member))
            {
                p.Add(at, "is no number of a car");
                continue;
            }
            // Holds when the key sits in the wrong section: "wheelbase" under tuning gives true
            // against false, and the message points to shape.
            if (ShapeMembers.Contains(member.Name) != shape)
            {
                p.Add(at, $"belongs in {(shape ? "tuning" : "shape")}");
                continue;
            }
            if (Read(value, member, at, p) is { } read)
            {
                // Writes into the caller's object, which works only while VehicleTuning is a
                // reference type; a struct would be changed in a boxed copy and lost.
                member.SetValue(tuning, read);
            }
        }
    }

    /// <summary>
    /// Picks the parser by the field's type and returns the boxed value, or null once a fault is
    /// recorded. A new field of another type needs its own case here before the file can set it.
    /// </summary>
    private static object? Read(JsonElement value, FieldInfo member, string field, ContentProblems p)
    {
        var type = member.FieldType;
        if (type == typeof(bool))
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                return value.GetBoolean();
            }
            p.Add(field, "must be true or false");
            return null;
        }
        if (type == typeof(float))
        {
            // An empty float? boxes to plain null, so the caller's null test covers it.
            return Number(value, member.Name, field, p);
        }
        if (type == typeof(Vector3))
        {
            var xyz = Numbers(value, 3, member.Name, field, p);
            return xyz is null ? null : new Vector3(xyz[0], xyz[1], xyz[2]);
        }
        if (type == typeof(float[]))
        {
            return Numbers(value, -1, member.Name, field, p);
        }
        p.Add(field, "cannot be given in the file");
        return null;
    }

    private static float? Number(JsonElement value, string member, string field, ContentProblems p)
    {
        // The kind is tested first because TryGetSingle throws on anything but a number. The
        // finite test catches values too big for a float, such as 1e39, which can parse as
        // infinity.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var number) || !float.IsFinite(number))
        {
            p.Add(field, "must be a number");
            return null;
        }
        if (!Signed.Contains(member) && !(number > 0f))
        {
            p.Add(field, $"{ContentProblems.Show(number)} must be above zero");
            return null;
        }
        // For a share, 0.6 and 1 pass while 1.2 is refused; 0 was already refused above.
        if (Shares.Contains(member) && number > 1f)
        {
            p.Add(field, $"{ContentProblems.Show(number)} is a share: above 0, at most 1");
            return null;
        }
        return number;
    }

    /// <summary>An array of numbers of the member's kind: exactly <paramref name="count"/> of them, or at least one when it is -1.</summary>
    private static float[]? Numbers(JsonElement value, int count, string member, string field, ContentProblems p)
    {
        if (value.ValueKind != JsonValueKind.Array || (count >= 0 ? value.GetArrayLength() != count : value.GetArrayLength() == 0))
        {
            p.Add(field, count >= 0 ? $"must be [{string.Join(", ", "xyz".Take(count))}]" : "must be a list of one number or more");
            return null;
        }
        var numbers = new float[value.GetArrayLength()];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // Stops at the first bad item, so an array yields one item fault, such as "[1]", and
            // its field stays unchanged.
            if (Number(item, member, $"{field}[{i}]", p) is not { } number)
            {
                return null;
            }
            numbers[i++] = number;
        }
        return numbers;
    }

    /// <summary>"#rrggbb" or [r, g, b] from 0 to 1.</summary>
    private static Color? Paint(JsonElement value, string field, ContentProblems p)
    {
        if (value.ValueKind == JsonValueKind.String && ContentProblems.TryColor(value.GetString(), out var color))
        {
            return color;
        }
        // The order matters: GetSingle runs only on items known to be numbers. [0.5, 0.5, 1]
        // passes, while [255, 0, 0] falls through to the fault below, as does a string that is no
        // colour.
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3
            && value.EnumerateArray().All(c => c.ValueKind == JsonValueKind.Number && c.GetSingle() is >= 0f and <= 1f))
        {
            var rgb = value.EnumerateArray().Select(c => c.GetSingle()).ToArray();
            return new Color(rgb[0], rgb[1], rgb[2]);
        }
        p.Add(field, $"{value.GetRawText()} is neither \"#rrggbb\" nor [r, g, b] from 0 to 1");
        return null;
    }

    /// <summary>The numbers that have to fit each other: the engine's speeds, a driven axle, wheels inside the body.</summary>
    private static void Agree(VehicleTuning t, string field, ContentProblems p)
    {
        if (!(t.IdleRpm < t.PeakTorqueRpm && t.PeakTorqueRpm < t.RedlineRpm))
        {
            p.Add(field + ".tuning", $"idleRpm {Show(t.IdleRpm)}, peakTorqueRpm {Show(t.PeakTorqueRpm)} and redlineRpm {Show(t.RedlineRpm)} must rise in that order");
        }
        // Shifting up exactly at the redline is allowed, but equal shift speeds are not.
        if (!(t.ShiftDownRpm < t.ShiftUpRpm && t.ShiftUpRpm <= t.RedlineRpm))
        {
            p.Add(field + ".tuning", $"shiftDownRpm {Show(t.ShiftDownRpm)} must be below shiftUpRpm {Show(t.ShiftUpRpm)}, and that at most redlineRpm {Show(t.RedlineRpm)}");
        }
        if (!t.FrontWheelDrive && !t.RearWheelDrive)
        {
            p.Add(field + ".tuning", "drives no wheels: frontWheelDrive or rearWheelDrive must be true");
        }
        // The track may exceed the body's width by just under 0.2: a body 1.8 wide takes a track
        // of 1.9 but not 2.1. The wheelbase has to be shorter than the body.
        if (t.Wheelbase >= t.BodySize.Z || t.Track >= t.BodySize.X + 0.2f)
        {
            p.Add(field + ".shape", $"wheels {Show(t.Wheelbase)} apart and {Show(t.Track)} across do not fit under a body of {Show(t.BodySize.X)} by {Show(t.BodySize.Z)}");
        }
    }

    /// <summary>
    /// Rounds to two decimals at most, with a point whatever the machine's culture: 2.456 shows as
    /// 2.46 and 3 as 3.
    /// </summary>
    private static string Show(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
