using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using static Nestbreaker.Content.Templates.Aliens.AlienParts;

namespace Nestbreaker.Content.Templates.Aliens;

/// <summary>
/// The crawler: a six-legged skittering creature of dark chitin with a swollen abdomen, glowing teal
/// sacs along its back, clicking mandibles and a cluster of red eyes, its head reared up on a neck and a
/// pair of hooked striking limbs raised to a grown man's chest: at arm's reach in front of the player
/// they stand in the view (a crawler at the player's feet used to be under it). Its origin stands on the
/// ground. "Idle" breathes, twitches and sways the raised limbs; "Move" runs a fast alternating-tripod
/// leg cycle with a bobbing body and the limbs striking.
/// </summary>
internal static class CrawlerModel
{
    public const float BodyHeight = 0.5f;

    /// <summary>How high the tips of the raised striking limbs stand above the ground.</summary>
    public const float ReachHeight = 1.55f;
    const float Stride = 0.36f; // seconds a full leg cycle

    /// <summary>
    /// Z is the hip's position along the body and Phase a fraction of a leg cycle. Legs L1, R2 and
    /// L3 share phase 0 and the other three 0.5, so one tripod is half a cycle away from the other.
    /// A name is both the joint's name and the last part of its curve path.
    /// </summary>
    static readonly (string Name, float Side, float Z, float Phase)[] Legs =
    [
        ("LegL1", -1f, 0.2f, 0f), ("LegR1", 1f, 0.2f, 0.5f),
        ("LegL2", -1f, -0.05f, 0.5f), ("LegR2", 1f, -0.05f, 0f),
        ("LegL3", -1f, -0.3f, 0f), ("LegR3", 1f, -0.3f, 0.5f),
    ];

    public static SceneObject Build(SceneObject parent, out Transform eye)
    {
        var noise = TextureGenerator.Noise(128, new Color(0.08f, 0.05f, 0.1f), new Color(0.32f, 0.22f, 0.36f), 10f, 4, 11, "Crawler chitin");
        var chitin = Skin("Crawler chitin", new Color(0.75f, 0.7f, 0.8f), noise, new Color(0.02f, 0.04f, 0.05f), 0.8f);
        var belly = Skin("Crawler belly", new Color(0.35f, 0.3f, 0.28f), noise, new Color(0.03f, 0.06f, 0.05f), 0.3f);
        var claw = Skin("Crawler claw", new Color(0.12f, 0.1f, 0.12f), null, Color.Black, 0.9f);
        var sac = Glow("Crawler sac", new Color(0.2f, 1.1f, 0.9f));
        var eyeGlow = Glow("Crawler eye", new Color(1.4f, 0.15f, 0.08f));

        var model = Joint(parent, "Model", Vector3.Zero);
        var body = Joint(model, "Body", new Vector3(0f, BodyHeight, 0f));
        var abdomen = Part(body, "Abdomen", Sphere, chitin, new Vector3(0f, 0.08f, -0.45f), new Vector3(0.62f, 0.48f, 0.85f), new Vector3(-8f, 0f, 0f));
        Part(abdomen, "Underside", Sphere, belly, new Vector3(0f, -0.18f, 0.02f), new Vector3(0.85f, 0.6f, 0.9f));
        Part(body, "Thorax", Sphere, chitin, new Vector3(0f, 0f, 0.05f), new Vector3(0.5f, 0.36f, 0.55f));
        Part(body, "SacL", Sphere, sac, new Vector3(-0.15f, 0.3f, -0.42f), new Vector3(0.18f, 0.16f, 0.22f));
        Part(body, "SacR", Sphere, sac, new Vector3(0.15f, 0.3f, -0.42f), new Vector3(0.18f, 0.16f, 0.22f));
        Part(body, "SacTail", Sphere, sac, new Vector3(0f, 0.24f, -0.74f), new Vector3(0.15f, 0.13f, 0.17f));
        for (int i = 0; i < 4; i++)
            AlienLimbs.Between(body, $"Spine{i}", new Vector3(0f, 0.16f + i * 0.03f, 0.1f - i * 0.2f), new Vector3(0f, 0.38f + i * 0.02f, -0.05f - i * 0.2f), 0.035f, claw, pointed: true);

        // The head stands up on a neck, its eyes on the player.
        AlienLimbs.Between(body, "Neck", new Vector3(0f, 0.02f, 0.2f), new Vector3(0f, 0.3f, 0.36f), 0.09f, chitin);
        var head = Joint(body, "Head", new Vector3(0f, 0.3f, 0.36f), new Vector3(-12f, 0f, 0f));
        Part(head, "Skull", Sphere, chitin, new Vector3(0f, 0f, 0.12f), new Vector3(0.34f, 0.26f, 0.4f));
        Part(head, "EyeL", Sphere, eyeGlow, new Vector3(-0.09f, 0.07f, 0.28f), new Vector3(0.075f));
        Part(head, "EyeR", Sphere, eyeGlow, new Vector3(0.09f, 0.07f, 0.28f), new Vector3(0.075f));
        Part(head, "EyeL2", Sphere, eyeGlow, new Vector3(-0.05f, 0.11f, 0.24f), new Vector3(0.045f));
        Part(head, "EyeR2", Sphere, eyeGlow, new Vector3(0.05f, 0.11f, 0.24f), new Vector3(0.045f));
        var jawL = Joint(head, "JawL", new Vector3(-0.07f, -0.05f, 0.27f));
        AlienLimbs.Between(jawL, "Mandible", Vector3.Zero, new Vector3(0.03f, -0.04f, 0.2f), 0.03f, claw, pointed: true);
        var jawR = Joint(head, "JawR", new Vector3(0.07f, -0.05f, 0.27f));
        AlienLimbs.Between(jawR, "Mandible", Vector3.Zero, new Vector3(-0.03f, -0.04f, 0.2f), 0.03f, claw, pointed: true);

        foreach (var (name, side, z, _) in Legs)
        {
            var hip = Joint(body, name, new Vector3(side * 0.2f, 0f, z));
            var knee = new Vector3(side * 0.3f, 0.2f, z * 0.3f);
            var foot = new Vector3(side * 0.55f, -BodyHeight, z * 0.6f + 0.05f);
            AlienLimbs.Between(hip, "Thigh", Vector3.Zero, knee, 0.05f, chitin);
            AlienLimbs.Between(hip, "Shin", knee, foot, 0.045f, claw, pointed: true);
        }

        // The raised striking limbs, hooked at the tips, from the shoulders either side of the neck.
        foreach (var (name, side) in new[] { ("ClawL", -1f), ("ClawR", 1f) })
        {
            var shoulder = Joint(body, name, new Vector3(side * 0.17f, 0.1f, 0.24f));
            var elbow = new Vector3(side * 0.12f, 0.62f, 0.04f);
            var tip = new Vector3(side * 0.05f, ReachHeight - BodyHeight - 0.1f, 0.2f);
            AlienLimbs.Between(shoulder, "Arm", Vector3.Zero, elbow, 0.05f, chitin);
            AlienLimbs.Between(shoulder, "Scythe", elbow, tip, 0.04f, claw, pointed: true);
            Part(shoulder, "Barb", Sphere, sac, elbow, new Vector3(0.07f));
        }

        eye = Joint(body, "Eye", new Vector3(0f, 0.34f, 0.42f)).Transform;
        Animate(model, Idle(), Move());
        return model;
    }

    static AnimationClip Idle()
    {
        const float t = 2.6f;
        var clip = new AnimationClip("Crawler idle", loop: true);
        clip.SetCurve("Body", AnimatedProperty.LocalPositionY, Wave(t, BodyHeight, 0.015f));
        clip.SetCurve("Body", AnimatedProperty.LocalEulerZ, Wave(t, 0f, 2.5f, 0.25f));
        clip.SetCurve("Body/Abdomen", AnimatedProperty.LocalScaleY, Wave(t, 0.48f, 0.035f));
        clip.SetCurve("Body/Abdomen", AnimatedProperty.LocalScaleX, Wave(t, 0.62f, 0.025f));
        clip.SetCurve("Body/Head", AnimatedProperty.LocalEulerY, Wave(t, 0f, 14f, 0.1f));
        clip.SetCurve("Body/Head", AnimatedProperty.LocalEulerX, Wave(t, -4f, 5f, 0f, cycles: 2));
        clip.SetCurve("Body/Head/JawL", AnimatedProperty.LocalEulerY, Wave(t, -6f, 8f, 0f, cycles: 4));
        clip.SetCurve("Body/Head/JawR", AnimatedProperty.LocalEulerY, Wave(t, 6f, -8f, 0f, cycles: 4));
        foreach (var sac in new[] { "SacL", "SacR", "SacTail" })
            clip.SetCurve("Body/" + sac, AnimatedProperty.LocalScaleY, Wave(t, sac == "SacTail" ? 0.13f : 0.16f, 0.03f, sac == "SacR" ? 0.3f : 0f, cycles: 2));
        foreach (var (name, _, _, phase) in Legs)
            clip.SetCurve("Body/" + name, AnimatedProperty.LocalEulerY, Wave(t, 0f, 4f, phase * 0.7f, cycles: 2));
        clip.SetCurve("Body/ClawL", AnimatedProperty.LocalEulerX, Wave(t, -4f, 7f, 0f));
        clip.SetCurve("Body/ClawR", AnimatedProperty.LocalEulerX, Wave(t, -4f, 7f, 0.5f));
        return clip;
    }

    static AnimationClip Move()
    {
        var clip = new AnimationClip("Crawler move", loop: true);
        clip.SetCurve("Body", AnimatedProperty.LocalPositionY, Wave(Stride, BodyHeight + 0.02f, 0.025f, 0f, cycles: 2));
        clip.SetCurve("Body", AnimatedProperty.LocalEulerZ, Wave(Stride, 0f, 4f));
        clip.SetCurve("Body", AnimatedProperty.LocalEulerX, Wave(Stride, 3f, 1.5f, 0.25f, cycles: 2));
        clip.SetCurve("Body/Head", AnimatedProperty.LocalEulerY, Wave(Stride, 0f, 5f, 0.5f));
        clip.SetCurve("Body/Head/JawL", AnimatedProperty.LocalEulerY, Wave(Stride, -10f, 12f, 0f, cycles: 2));
        clip.SetCurve("Body/Head/JawR", AnimatedProperty.LocalEulerY, Wave(Stride, 10f, -12f, 0f, cycles: 2));
        foreach (var sac in new[] { "SacL", "SacR", "SacTail" })
            clip.SetCurve("Body/" + sac, AnimatedProperty.LocalScaleY, Wave(Stride, sac == "SacTail" ? 0.14f : 0.17f, 0.035f, 0f, cycles: 2));
        foreach (var (name, side, _, phase) in Legs)
        {
            // Each leg swings forward and back; it lifts (turns up about z) while it swings forward.
            clip.SetCurve("Body/" + name, AnimatedProperty.LocalEulerY, Wave(Stride, 0f, 24f * -side, phase));
            clip.SetCurve("Body/" + name, AnimatedProperty.LocalEulerZ, Wave(Stride, side * 6f, side * 10f, phase + 0.25f));
        }
        // The raised limbs strike down and back in turn.
        clip.SetCurve("Body/ClawL", AnimatedProperty.LocalEulerX, Wave(Stride, 6f, 14f, 0f));
        clip.SetCurve("Body/ClawR", AnimatedProperty.LocalEulerX, Wave(Stride, 6f, 14f, 0.5f));
        return clip;
    }
}
