using System.Text.Json.Serialization;

namespace Roadwise.Game.Content;

/// <summary>
/// What lies between a map's roads out of town, as written: fields, woods, farms, a church and its
/// square, ponds, and the railways and rivers that roads cross. <see cref="Countryside"/> is the checked form.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class CountrysideJson
{
    /// <summary>Hedges along both sides of every road without pavements (the default), except where a road says otherwise.</summary>
    public bool? hedgerows;

    public List<AreaJson?>? fields;

    public List<AreaJson?>? woods;

    public List<AreaJson?>? ponds;

    public List<AreaJson?>? squares;

    public List<SiteJson?>? farms;

    public List<SiteJson?>? churches;

    public List<LineJson?>? railways;

    public List<LineJson?>? rivers;
}

/// <summary>A rectangle (width along its local x, depth along z, turned by rotation degrees) or, with a radius, a disc.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class AreaJson
{
    public float? x;

    public float? z;

    public float? width;

    public float? depth;

    public float? radius;

    public float? rotation;

    /// <summary>A field's crop: the material it is painted with.</summary>
    public string? crop;

    /// <summary>A wood's number of trees.</summary>
    public int? trees;
}

/// <summary>Where a group of buildings stands and which way its front faces (degrees about Y).</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SiteJson
{
    public float? x;

    public float? z;

    public float? rotation;
}

/// <summary>A line across the map from one point to another through the corners of its bends; a river also has a width.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class LineJson
{
    public PointJson? from;

    public List<BendJson?>? bends;

    public PointJson? to;

    public float? width;
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class PointJson
{
    public float? x;

    public float? z;
}
