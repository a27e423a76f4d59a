namespace Roadwise.Engine;

/// <summary>
/// A template for object trees (a vehicle, the walking character, a panel). Instantiating it runs
/// the builder on a fresh root, so every reference inside the new tree points to its own parts and
/// the template itself never changes.
/// </summary>
public sealed class Prefab
{
    public Prefab(string name, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    internal Action<GameObject> Build { get; }

    public override string ToString() => Name;
}
