using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Game.Art;

/// <summary>What one posed part was last asked for (angles and offsets) and what its transform held right after.
/// A pose that asks for the same again while the transform still holds that (a body lying where it fell, a
/// jaw at rest) would only write back what is there, so it is skipped instead of worked out again.</summary>
internal struct PoseMemo
{
    float rx, ry, rz, dx, dy, dz;
    Vector3 rest;
    Quaternion rotation;
    Vector3 position;
    bool kept;

    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>True when setting these values now (angles, offsets from <paramref name="rest"/>) would change nothing.</summary>
    public readonly bool Holds(Transform t, Vector3 rest, float rx, float ry, float rz, float dx, float dy, float dz) =>
        kept && Same(this.rx, rx) && Same(this.ry, ry) && Same(this.rz, rz)
        && Same(this.dx, dx) && Same(this.dy, dy) && Same(this.dz, dz)
        && Same(this.rest.X, rest.X) && Same(this.rest.Y, rest.Y) && Same(this.rest.Z, rest.Z)
        && t.localRotation == rotation && t.localPosition == position;

    /// <summary>True when the angles asked for now are the ones last set and the transform still holds the rotation
    /// they gave: writing the rotation again would change nothing (only the offsets moved, as a bobbing hip's).</summary>
    public readonly bool HoldsTurn(Transform t, float rx, float ry, float rz) =>
        kept && Same(this.rx, rx) && Same(this.ry, ry) && Same(this.rz, rz) && t.localRotation == rotation;

    /// <summary>Notes the values just set and what the transform holds now. Values that are not equal to
    /// themselves (NaN) are never taken as held.</summary>
    public void Keep(Transform t, Vector3 rest, float rx, float ry, float rz, float dx, float dy, float dz)
    {
        this.rx = rx; this.ry = ry; this.rz = rz; this.dx = dx; this.dy = dy; this.dz = dz;
        this.rest = rest;
        rotation = t.localRotation;
        position = t.localPosition;
        kept = !(float.IsNaN(rotation.X) || float.IsNaN(rotation.Y) || float.IsNaN(rotation.Z) || float.IsNaN(rotation.W)
            || float.IsNaN(position.X) || float.IsNaN(position.Y) || float.IsNaN(position.Z));
    }

    public void Forget() => kept = false;
}
