using System.Numerics;
using Palisade.Platform;

namespace Palisade.Ui;

/// <summary>Turns a decorative glow slowly about its own z axis, 10 degrees a second in the negative sense.</summary>
public sealed class RotateGlowScript : Behaviour
{
    public const float DegreesPerSecond = -10f;

    protected override void Update()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, DegreesPerSecond * GameTime.deltaTime * Rotations.Deg2Rad);
        transform.localRotation = transform.localRotation * turn;
    }
}
