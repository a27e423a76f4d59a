/*
 * Compares vectors by distance, with one constant hash because closeness cannot be hashed
 * consistently.
 */
using System.Numerics;

namespace Roadwise.Engine.Tests.Rendering;

internal sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    public int GetHashCode(Vector3 v) => 0;
}
