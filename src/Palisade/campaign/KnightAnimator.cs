using System.Numerics;
using Palisade.Platform;

namespace Palisade.Campaign;

/// <summary>The moving parts of a knight figure, each turning about its joint.</summary>
public sealed class KnightRig : Component
{
    public Transform? Body, Head, ArmRight, ArmLeft, LegRight, LegLeft, Sword, Shield;
    /// <summary>Height of the hip joint above the figure's feet, in world units.</summary>
    public float HipHeight = 0.85f;
}

/// <summary>One looping animation of a knight: a pose for every moment.</summary>
public abstract class KnightClip
{
    public abstract string Name { get; }

    /// <summary>Poses the rig at <paramref name="time"/> seconds into the clip.</summary>
    public abstract void Apply(KnightRig rig, float time);

    public override string ToString() => Name;

    /// <summary>Joint angles in degrees (pitch forward is negative for arms and legs) and the body's lift.</summary>
    protected static void Pose(KnightRig rig, float lift = 0f, float bodyPitch = 0f, float bodyYaw = 0f, float headPitch = 0f, float headYaw = 0f,
        float swordArm = -25f, float swordArmSpread = 6f, float shieldArm = -12f, float shieldArmSpread = -8f, float rightLeg = 0f, float leftLeg = 0f)
    {
        if (rig.Body != null)
        {
            rig.Body.localPosition = new Vector3(0f, rig.HipHeight + lift, 0f);
            rig.Body.localRotation = Rotations.FromEuler(bodyPitch, bodyYaw, 0f);
        }
        if (rig.Head != null) rig.Head.localRotation = Rotations.FromEuler(headPitch, headYaw, 0f);
        if (rig.ArmRight != null) rig.ArmRight.localRotation = Rotations.FromEuler(swordArm, 0f, swordArmSpread);
        if (rig.ArmLeft != null) rig.ArmLeft.localRotation = Rotations.FromEuler(shieldArm, 0f, shieldArmSpread);
        if (rig.LegRight != null)
        {
            rig.LegRight.localPosition = rig.LegRight.localPosition with { Y = rig.HipHeight + lift };
            rig.LegRight.localRotation = Rotations.FromEuler(rightLeg, 0f, 0f);
        }
        if (rig.LegLeft != null)
        {
            rig.LegLeft.localPosition = rig.LegLeft.localPosition with { Y = rig.HipHeight + lift };
            rig.LegLeft.localRotation = Rotations.FromEuler(leftLeg, 0f, 0f);
        }
    }

    protected static float Wave(float time, float perSecond) => MathF.Sin(time * perSecond * 2f * MathF.PI);

    protected static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

/// <summary>The knight clips, in the order of the animation modes 1 to 5.</summary>
public static class KnightClips
{
    public static readonly KnightClip Cheer = new CheerClip();
    public static readonly KnightClip Idle = new IdleClip();
    public static readonly KnightClip Guard = new GuardClip();
    public static readonly KnightClip Walk = new WalkClip();
    public static readonly KnightClip Fight = new FightClip();

    /// <summary>Mode 1 cheer, 2 idle, 3 guard, 4 walk, 5 fight.</summary>
    public static KnightClip[] All => new[] { Cheer, Idle, Guard, Walk, Fight };

    private sealed class IdleClip : KnightClip
    {
        public override string Name => "idle";

        public override void Apply(KnightRig rig, float time) =>
            Pose(rig, lift: 0.012f * Wave(time, 0.4f), headYaw: 8f * Wave(time, 0.13f), headPitch: 3f * Wave(time, 0.21f),
                swordArm: -25f + 3f * Wave(time, 0.4f), shieldArm: -12f - 2f * Wave(time, 0.4f));
    }

    private sealed class GuardClip : KnightClip
    {
        public override string Name => "guard";

        public override void Apply(KnightRig rig, float time) =>
            Pose(rig, lift: -0.06f, bodyPitch: 6f, headYaw: 25f * Wave(time, 0.18f),
                swordArm: -105f + 4f * Wave(time, 0.5f), swordArmSpread: 14f, shieldArm: -78f, shieldArmSpread: 12f,
                rightLeg: 14f, leftLeg: -14f);
    }

    private sealed class WalkClip : KnightClip
    {
        public override string Name => "walk";

        public override void Apply(KnightRig rig, float time)
        {
            float s = Wave(time, 1.3f);
            Pose(rig, lift: 0.05f * MathF.Abs(s), bodyPitch: 4f, bodyYaw: 4f * s,
                swordArm: -30f + 18f * s, shieldArm: -20f - 14f * s, rightLeg: -30f * s, leftLeg: 30f * s);
        }
    }

    /// <summary>
    /// Raise the sword high behind the head, strike down in front, recover. The blade leaves the space
    /// in front of the knight on the way up and enters it on the strike: one weapon contact per swing.
    /// </summary>
    private sealed class FightClip : KnightClip
    {
        public const float Period = 0.75f;
        public const float Raised = -205f, Struck = -55f, Rest = -65f;

        public override string Name => "fight";

        public override void Apply(KnightRig rig, float time)
        {
            float p = time / Period % 1f;
            float arm, lean;
            if (p < 0.5f)
            {
                float t = Ease(p / 0.5f);
                arm = Rest + (Raised - Rest) * t;
                lean = -6f * t;
            }
            else if (p < 0.65f)
            {
                float t = (p - 0.5f) / 0.15f;
                arm = Raised + (Struck - Raised) * t * t;
                lean = -6f + 20f * t;
            }
            else
            {
                float t = Ease((p - 0.65f) / 0.35f);
                arm = Struck + (Rest - Struck) * t;
                lean = 14f - 14f * t;
            }
            Pose(rig, lift: -0.04f, bodyPitch: lean, swordArm: arm, swordArmSpread: 4f, shieldArm: -70f, shieldArmSpread: 18f,
                rightLeg: -16f, leftLeg: 16f);
        }
    }

    private sealed class CheerClip : KnightClip
    {
        public override string Name => "cheer";

        public override void Apply(KnightRig rig, float time)
        {
            float jump = MathF.Max(0f, Wave(time, 1.4f));
            Pose(rig, lift: 0.28f * jump, headPitch: -12f, swordArm: -172f + 18f * Wave(time, 2.8f), swordArmSpread: 10f,
                shieldArm: -150f, shieldArmSpread: -20f, rightLeg: -20f * jump, leftLeg: -8f * jump);
        }
    }
}

/// <summary>The knight's animation controller: plays the clip it is given, from the start whenever it changes.</summary>
public sealed class KnightAnimator : AnimationController
{
    private KnightClip? _playing;
    private float _time;

    public KnightClip? controller;

    /// <summary>Seconds since the current clip began.</summary>
    public float clipTime => _time;

    /// <summary>Plays the current clip from a later moment (figures side by side do not move in step).</summary>
    public void StartAt(float seconds)
    {
        _playing = controller;
        _time = seconds;
    }

    protected override void Update()
    {
        if (controller != _playing)
        {
            _playing = controller;
            _time = 0f;
        }
        var rig = GetComponent<KnightRig>();
        if (rig == null || _playing == null) return;
        _time += GameTime.deltaTime;
        _playing.Apply(rig, _time);
    }
}
