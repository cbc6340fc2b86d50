/*
 * Builds the brute as a tree of named joints with mesh parts hung on them, then gives it two
 * looping clips. Build first makes the materials, then works outwards from the hips to legs,
 * torso, head and arms, and last calls Idle and Move for the animator. The clips find their
 * targets by path from the model object, such as "Hips/Torso/Head/Jaw", so renaming or
 * re-parenting a joint means changing the paths too. Curve offsets repeat the resting heights and
 * scales used in Build, and the two must be kept equal or the body changes shape when a clip
 * plays.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using static Nestbreaker.Content.Templates.Aliens.AlienParts;

namespace Nestbreaker.Content.Templates.Aliens;

/// <summary>
/// The brute: a hunched, heavy biped with a barrel chest, long clawed arms, tusks, a plated back with
/// glowing orange sacs and small yellow eyes under a brow ridge. Its origin stands on the ground.
/// "Idle" heaves its chest and looks about; "Move" is a lumbering stride with swinging arms.
/// </summary>
internal static class BruteModel
{
    /// <summary>
    /// Used both to place the hips and as the middle of their vertical curves, so the animated body
    /// stays at the height for which the legs were measured.
    /// </summary>
    public const float HipHeight = 0.95f;
    /// <summary>
    /// The length of the walking loop in seconds, not a distance. Each curve in Move uses it, so
    /// that they all close at the same moment.
    /// </summary>
    const float Stride = 0.95f;

    public static SceneObject Build(SceneObject parent, out Transform eye)
    {
        var noise = TextureGenerator.Noise(128, new Color(0.16f, 0.2f, 0.14f), new Color(0.45f, 0.5f, 0.36f), 7f, 4, 23, "Brute hide");
        var hide = Skin("Brute hide", new Color(0.85f, 0.9f, 0.8f), noise, new Color(0.03f, 0.03f, 0.01f), 0.45f);
        var plate = Skin("Brute plate", new Color(0.22f, 0.2f, 0.22f), noise, Color.Black, 0.9f);
        var bone = Skin("Brute bone", new Color(0.85f, 0.8f, 0.65f), null, new Color(0.05f, 0.04f, 0.02f), 0.5f);
        var sac = Glow("Brute sac", new Color(1.3f, 0.55f, 0.08f));
        var eyeGlow = Glow("Brute eye", new Color(1.3f, 1.1f, 0.15f));

        var model = Joint(parent, "Model", Vector3.Zero);
        var hips = Joint(model, "Hips", new Vector3(0f, HipHeight, 0f));
        Part(hips, "Pelvis", Sphere, hide, Vector3.Zero, new Vector3(0.55f, 0.36f, 0.42f));
        // Side mirrors the x offsets, -1 for left and 1 for right, so one set of numbers builds
        // both legs. The names become part of the clip paths.
        foreach (var (name, side) in new[] { ("LegL", -1f), ("LegR", 1f) })
        {
            var leg = Joint(hips, name, new Vector3(side * 0.2f, -0.05f, 0f));
            var knee = new Vector3(side * 0.06f, -0.45f, 0.1f);
            // The leg joint is at 0.95 - 0.05 = 0.9, so an ankle 0.82 below it is 0.08 above the
            // ground. A longer leg needs a higher HipHeight.
            var ankle = new Vector3(side * 0.04f, -0.82f, -0.06f);
            AlienLimbs.Between(leg, "Thigh", Vector3.Zero, knee, 0.15f, hide);
            AlienLimbs.Between(leg, "Shin", knee, ankle, 0.12f, hide);
            Part(leg, "Foot", Sphere, plate, ankle + new Vector3(0f, -0.06f, 0.1f), new Vector3(0.22f, 0.12f, 0.36f));
            // Running c from -1 to 1 gives Toe0 to Toe2, with the tips spread a little wider
            // (0.08) than the roots (0.06).
            for (int c = -1; c <= 1; c++)
                AlienLimbs.Between(leg, $"Toe{c + 1}", ankle + new Vector3(c * 0.06f, -0.08f, 0.22f), ankle + new Vector3(c * 0.08f, -0.1f, 0.36f), 0.035f, bone, pointed: true);
        }

        // Chest, sacs, head and arms hang from this joint, so a lean or twist of the torso carries
        // them along while the legs follow only the hips.
        var torso = Joint(hips, "Torso", new Vector3(0f, 0.12f, 0f));
        Part(torso, "Belly", Sphere, hide, new Vector3(0f, 0.15f, 0.08f), new Vector3(0.7f, 0.5f, 0.55f));
        var chest = Part(torso, "Chest", Sphere, hide, new Vector3(0f, 0.48f, 0.04f), new Vector3(0.95f, 0.72f, 0.66f), new Vector3(16f, 0f, 0f));
        // As a child of the chest the plate inherits its tilt and scale: its width is 0.9 × 0.95 =
        // 0.855, and it swells with the chest when the idle clip breathes.
        Part(chest, "BackPlate", Sphere, plate, new Vector3(0f, 0.12f, -0.22f), new Vector3(0.9f, 0.8f, 0.6f));
        Part(torso, "SacL", Sphere, sac, new Vector3(-0.24f, 0.66f, -0.3f), new Vector3(0.22f, 0.24f, 0.2f));
        Part(torso, "SacR", Sphere, sac, new Vector3(0.24f, 0.66f, -0.3f), new Vector3(0.22f, 0.24f, 0.2f));
        Part(torso, "SacLow", Sphere, sac, new Vector3(0f, 0.4f, -0.36f), new Vector3(0.18f, 0.2f, 0.16f));
        // Each pair sits 0.1 lower and 0.05 further back than the one before, so the bases go from
        // 0.74 down to 0.54 along the back.
        for (int i = 0; i < 3; i++)
        {
            AlienLimbs.Between(torso, $"SpikeL{i}", new Vector3(-0.38f, 0.74f - i * 0.1f, -0.1f - i * 0.05f), new Vector3(-0.5f, 0.98f - i * 0.12f, -0.28f - i * 0.05f), 0.05f, bone, pointed: true);
            AlienLimbs.Between(torso, $"SpikeR{i}", new Vector3(0.38f, 0.74f - i * 0.1f, -0.1f - i * 0.05f), new Vector3(0.5f, 0.98f - i * 0.12f, -0.28f - i * 0.05f), 0.05f, bone, pointed: true);
        }

        var head = Joint(torso, "Head", new Vector3(0f, 0.74f, 0.3f));
        Part(head, "Skull", Sphere, hide, new Vector3(0f, 0.02f, 0.1f), new Vector3(0.36f, 0.3f, 0.4f));
        Part(head, "Brow", Sphere, plate, new Vector3(0f, 0.1f, 0.2f), new Vector3(0.38f, 0.1f, 0.18f));
        Part(head, "EyeL", Sphere, eyeGlow, new Vector3(-0.09f, 0.05f, 0.27f), new Vector3(0.065f));
        Part(head, "EyeR", Sphere, eyeGlow, new Vector3(0.09f, 0.05f, 0.27f), new Vector3(0.065f));
        // The tusks are attached to the jaw and not to the skull, so they move with it when it
        // opens.
        var jaw = Joint(head, "Jaw", new Vector3(0f, -0.09f, 0.05f));
        Part(jaw, "Mandible", Sphere, hide, new Vector3(0f, -0.02f, 0.12f), new Vector3(0.32f, 0.14f, 0.32f));
        AlienLimbs.Between(jaw, "TuskL", new Vector3(-0.11f, 0f, 0.22f), new Vector3(-0.15f, 0.16f, 0.32f), 0.03f, bone, pointed: true);
        AlienLimbs.Between(jaw, "TuskR", new Vector3(0.11f, 0f, 0.22f), new Vector3(0.15f, 0.16f, 0.32f), 0.03f, bone, pointed: true);

        foreach (var (name, side) in new[] { ("ArmL", -1f), ("ArmR", 1f) })
        {
            var arm = Joint(torso, name, new Vector3(side * 0.5f, 0.62f, 0.02f));
            Part(arm, "Shoulder", Sphere, plate, Vector3.Zero, new Vector3(0.3f, 0.26f, 0.3f));
            var elbow = new Vector3(side * 0.14f, -0.48f, 0.04f);
            var wrist = new Vector3(side * 0.1f, -0.95f, 0.2f);
            AlienLimbs.Between(arm, "Upper", Vector3.Zero, elbow, 0.12f, hide);
            AlienLimbs.Between(arm, "Fore", elbow, wrist, 0.14f, hide);
            Part(arm, "Hand", Sphere, hide, wrist, new Vector3(0.2f, 0.16f, 0.22f));
            for (int c = -1; c <= 1; c++)
                AlienLimbs.Between(arm, $"Claw{c + 1}", wrist + new Vector3(c * 0.06f, -0.04f, 0.06f), wrist + new Vector3(c * 0.08f, -0.24f, 0.2f), 0.03f, bone, pointed: true);
        }

        // The eye point hangs from the torso instead of the head, so the idle clip's 22 degree
        // head turns do not swing it. It still follows the hips and torso, and rests at 0.95 +
        // 0.12 + 0.7 = 1.77 above the ground.
        eye = Joint(torso, "Eye", new Vector3(0f, 0.7f, 0.2f)).Transform;
        Animate(model, Idle(), Move());
        return model;
    }

    static AnimationClip Idle()
    {
        // One loop for all curves. Those with two cycles repeat every 1.6 seconds, which gives two
        // breaths for each slow sway and look around, and whole cycles make the end meet the
        // start.
        const float t = 3.2f;
        var clip = new AnimationClip("Brute idle", loop: true);
        clip.SetCurve("Hips", AnimatedProperty.LocalPositionY, Wave(t, HipHeight, 0.015f, 0f, cycles: 2));
        clip.SetCurve("Hips/Torso/Chest", AnimatedProperty.LocalScaleX, Wave(t, 0.95f, 0.04f, 0f, cycles: 2));
        clip.SetCurve("Hips/Torso/Chest", AnimatedProperty.LocalScaleY, Wave(t, 0.72f, 0.03f, 0f, cycles: 2));
        clip.SetCurve("Hips/Torso", AnimatedProperty.LocalEulerZ, Wave(t, 0f, 2.5f));
        // The phase of a quarter cycle starts the lean at its peak, 4 + 2 = 6 degrees, while the
        // chest starts at its resting size, so the two do not move in lockstep.
        clip.SetCurve("Hips/Torso", AnimatedProperty.LocalEulerX, Wave(t, 4f, 2f, 0.25f, cycles: 2));
        clip.SetCurve("Hips/Torso/Head", AnimatedProperty.LocalEulerY, Wave(t, 0f, 22f, 0.1f));
        clip.SetCurve("Hips/Torso/Head/Jaw", AnimatedProperty.LocalEulerX, Wave(t, 8f, 6f, 0f, cycles: 2));
        clip.SetCurve("Hips/Torso/ArmL", AnimatedProperty.LocalEulerX, Wave(t, -4f, 5f));
        clip.SetCurve("Hips/Torso/ArmR", AnimatedProperty.LocalEulerX, Wave(t, -4f, 5f, 0.4f));
        clip.SetCurve("Hips/Torso/SacL", AnimatedProperty.LocalScaleY, Wave(t, 0.24f, 0.04f, 0f, cycles: 2));
        // Half a cycle apart from the left sac, so one swells to 0.28 while the other shrinks to
        // 0.2.
        clip.SetCurve("Hips/Torso/SacR", AnimatedProperty.LocalScaleY, Wave(t, 0.24f, 0.04f, 0.5f, cycles: 2));
        return clip;
    }

    static AnimationClip Move()
    {
        var clip = new AnimationClip("Brute move", loop: true);
        // Two bobs a stride, one for each step. The curve starts at its top, 0.98, when the legs
        // pass each other, and falls to 0.88 a quarter of a stride later, when they are furthest
        // apart.
        clip.SetCurve("Hips", AnimatedProperty.LocalPositionY, Wave(Stride, HipHeight - 0.02f, 0.05f, 0.25f, cycles: 2));
        clip.SetCurve("Hips", AnimatedProperty.LocalEulerY, Wave(Stride, 0f, 7f));
        clip.SetCurve("Hips/LegL", AnimatedProperty.LocalEulerX, Wave(Stride, -4f, 28f));
        // Half a cycle behind the left leg: when that one reaches -4 + 28 = 24 degrees, this one
        // is at -32.
        clip.SetCurve("Hips/LegR", AnimatedProperty.LocalEulerX, Wave(Stride, -4f, 28f, 0.5f));
        // The opposite sign twists the shoulders against the hips. Because the torso inherits the
        // hips' 7 degrees, about -3 remain at the peak.
        clip.SetCurve("Hips/Torso", AnimatedProperty.LocalEulerY, Wave(Stride, 0f, -10f));
        clip.SetCurve("Hips/Torso", AnimatedProperty.LocalEulerX, Wave(Stride, 12f, 3f, 0f, cycles: 2));
        // Each arm swings with the opposite leg: the left arm has the right leg's phase of 0.5,
        // and the right arm the left leg's phase of 0.
        clip.SetCurve("Hips/Torso/ArmL", AnimatedProperty.LocalEulerX, Wave(Stride, -10f, 30f, 0.5f));
        clip.SetCurve("Hips/Torso/ArmR", AnimatedProperty.LocalEulerX, Wave(Stride, -10f, 30f));
        // The negative offset takes back part of the torso's 12 degree lean, which the head would
        // otherwise inherit in full.
        clip.SetCurve("Hips/Torso/Head", AnimatedProperty.LocalEulerX, Wave(Stride, -6f, 4f, 0.25f, cycles: 2));
        clip.SetCurve("Hips/Torso/Head/Jaw", AnimatedProperty.LocalEulerX, Wave(Stride, 14f, 6f, 0f, cycles: 2));
        clip.SetCurve("Hips/Torso/SacL", AnimatedProperty.LocalScaleY, Wave(Stride, 0.25f, 0.05f, 0f, cycles: 2));
        clip.SetCurve("Hips/Torso/SacR", AnimatedProperty.LocalScaleY, Wave(Stride, 0.25f, 0.05f, 0.5f, cycles: 2));
        return clip;
    }
}
