/*
 * Checks what SceneObject.Instantiate shares, copies and places. The first test builds a template
 * whose Holder reaches one Catalogue by several routes and compares two copies with it. The
 * placement tests start from Arrange, fed by the Placements rows, and differ in how they call
 * Instantiate: keeping the world placement, not keeping it, or starting from a component. The last
 * test puts a copy inside another template and reads the Recorder log to see when callbacks run.
 * That log is static, so the constructor empties it for each test.
 */
using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Engine.Tests.Core;

/// <summary>
/// Copies of templates and live objects: shared assets stay shared however they are referred to, a copy
/// can keep the original's world placement under a new parent, and a copy made into a template stays a
/// dormant part of it until the template itself is copied.
/// </summary>
public sealed class TemplateSharingAndPlacementTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests();

    /// <summary>
    /// The host field is set before this body runs, so anything logged while the host starts is
    /// cleared too.
    /// </summary>
    public TemplateSharingAndPlacementTests() => Recorder.Log.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>A data asset like the game's registers: plain serialisable data, one instance for the whole run.</summary>
    [Serializable]
    public sealed class Catalogue : SharedAsset
    {
        public List<int> Entries = new();
    }

    /// <summary>
    /// Serialisable like Catalogue but not a SharedAsset, so each copy gets its own Loadout, while
    /// the Source inside it still points to the shared register.
    /// </summary>
    [Serializable]
    public sealed class Loadout
    {
        public Catalogue? Source;
        public int Slot;
    }

    /// <summary>
    /// Refers to a Catalogue directly, through a list, through an array and from inside nested
    /// data, so a copier that shares by one route but clones by another fails the test.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public Catalogue? Register;
        public List<Catalogue> Registers = new();
        public Catalogue[] ByIndex = System.Array.Empty<Catalogue>();
        public Loadout Data = new();
    }

    [Fact]
    public void A_shared_asset_is_the_same_instance_in_every_copy_wherever_it_is_referred_from()
    {
        var register = new Catalogue { Name = "levels" };
        register.Entries.Add(3);
        var template = SceneObject.CreateTemplate("Panel");
        var h = template.AddComponent<Holder>();
        h.Register = register;
        h.Registers.Add(register);
        h.ByIndex = [register];
        h.Data.Source = register;
        h.Data.Slot = 2;

        var a = SceneObject.Instantiate(template).GetComponent<Holder>()!;
        var b = SceneObject.Instantiate(template).GetComponent<Holder>()!;
        foreach (var copy in new[] { a, b })
        {
            Assert.Same(register, copy.Register);
            Assert.Same(register, Assert.Single(copy.Registers));
            Assert.Same(register, Assert.Single(copy.ByIndex));
            Assert.NotSame(h.Data, copy.Data); // the plain data around it is copied
            Assert.Equal(2, copy.Data.Slot);
            Assert.Same(register, copy.Data.Source);
        }

        // The list held 3 before the copies were made. Adding 4 through a and reading 3, 4 through
        // b shows one list behind both.
        a.Register!.Entries.Add(4); // a change through one copy is seen by all
        Assert.Equal(new[] { 3, 4 }, b.Register!.Entries);
    }

    public static TheoryData<Vector3, float, float, Vector3, float> Placements => new()
    {
        // new parent position, its turn about Y (degrees), its scale, the original's local position, the holder's turn
        { new Vector3(10f, 5f, 0f), 45f, 2f, new Vector3(1f, 0f, 0f), 90f },
        { new Vector3(-4f, 0f, 7f), -120f, 0.5f, new Vector3(0f, 2f, -3f), 30f },
        { Vector3.Zero, 0f, 1f, new Vector3(2f, 1f, 2f), -60f },
    };

    /// <summary>
    /// Builds an original under a turned holder, and a separate parent with its own position, turn
    /// and uniform scale. The two parents differ in each row, so a copy that mixes up local and
    /// world placement lands visibly elsewhere.
    /// </summary>
    static (SceneObject Original, Transform Parent) Arrange(Vector3 parentAt, float parentTurn, float parentScale, Vector3 local, float holderTurn)
    {
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(3f, 0f, -2f);
        holder.Transform.EulerAngles = new Vector3(0f, holderTurn, 0f);
        var original = new SceneObject("Crate", holder.Transform);
        original.Transform.LocalPosition = local;
        // A tilt about X as well as Y, so the original's world rotation is not simply the holder's
        // turn about Y.
        original.Transform.LocalEulerAngles = new Vector3(10f, 20f, 0f);

        var parent = new SceneObject("Parent");
        parent.Transform.Position = parentAt;
        parent.Transform.EulerAngles = new Vector3(0f, parentTurn, 0f);
        parent.Transform.LocalScale = new Vector3(parentScale);
        return (original, parent.Transform);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_copy_that_keeps_its_world_placement_lands_where_the_original_is(Vector3 parentAt, float parentTurn, float parentScale, Vector3 local, float holderTurn)
    {
        var (original, parent) = Arrange(parentAt, parentTurn, parentScale, local, holderTurn);
        var copy = SceneObject.Instantiate(original, parent, worldPositionStays: true);

        Assert.Same(parent, copy.Transform.Parent);
        AssertNear(original.Transform.Position, copy.Transform.Position);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(original.Transform.Rotation, copy.Transform.Rotation)) > 0.9999f,
            $"rotation {copy.Transform.Rotation}, the original's {original.Transform.Rotation}");
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_copy_that_does_not_keep_it_takes_the_original_s_local_placement_under_the_new_parent(Vector3 parentAt, float parentTurn, float parentScale, Vector3 local, float holderTurn)
    {
        var (original, parent) = Arrange(parentAt, parentTurn, parentScale, local, holderTurn);
        var copy = SceneObject.Instantiate(original, parent, worldPositionStays: false);

        Assert.Same(parent, copy.Transform.Parent);
        AssertNear(local, copy.Transform.LocalPosition);
        // World position worked out by hand: scale the local offset, turn it, then add the
        // parent's position. In the first row (1, 0, 0) becomes (2, 0, 0), is turned 45 degrees
        // about Y and is added to (10, 5, 0). In the third row the parent changes nothing, so the
        // result is (2, 1, 2).
        AssertNear(parentAt + Vector3.Transform(local * parentScale, parent.Rotation), copy.Transform.Position);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_copy_made_from_a_component_takes_the_original_s_local_placement_under_the_new_parent(Vector3 parentAt, float parentTurn, float parentScale, Vector3 local, float holderTurn)
    {
        // As an alien copies its attack sound under itself: the copy sits where the original sits in its own parent.
        var (original, parent) = Arrange(parentAt, parentTurn, parentScale, local, holderTurn);
        var part = original.AddComponent<Holder>();
        var register = new Catalogue { Name = "sounds" };
        part.Register = register;
        part.Data.Slot = 4;
        // Given a component, Instantiate copies the whole object it sits on and returns the
        // matching component of the copy, which is why the placement is read through
        // copy.Transform. No worldPositionStays is passed, and the local placement is expected.
        var copy = SceneObject.Instantiate(part, parent);

        Assert.NotSame(part, copy);
        Assert.Same(register, copy.Register); // the copy carries the original's settings
        Assert.Equal(4, copy.Data.Slot);
        Assert.Same(parent, copy.Transform.Parent);
        AssertNear(local, copy.Transform.LocalPosition);
        AssertNear(parentAt + Vector3.Transform(local * parentScale, parent.Rotation), copy.Transform.Position);
    }

    /// <summary>
    /// Compares by distance because the positions come out of float rotations and scalings, where
    /// exact equality would fail on rounding.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_copy_made_into_a_template_stays_a_dormant_part_of_it_until_the_template_is_copied()
    {
        var part = SceneObject.CreateTemplate("Muzzle");
        part.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        part.AddComponent<Recorder>().Label = "muzzle";
        var gun = SceneObject.CreateTemplate("Gun");

        // The new parent belongs to a template, so the copy must become a template part too, not a
        // live object in the scene.
        var inside = SceneObject.Instantiate(part, gun.Transform);
        // Runs a frame so that a part wrongly left awake would have the chance to write to the
        // log.
        _host.Frame();
        Assert.Same(gun.Transform, inside.Transform.Parent);
        Assert.True(inside.IsTemplate);
        Assert.DoesNotContain(inside, SceneManager.ActiveScene!.Roots);
        Assert.Empty(Recorder.Log); // a template part never wakes

        var gunCopy = SceneObject.Instantiate(gun);
        _host.Frame();
        var muzzle = gunCopy.Transform.Find("Muzzle");
        Assert.NotNull(muzzle);
        Assert.False(muzzle!.SceneObject.IsTemplate);
        Assert.Equal(new Vector3(0f, 0f, 0.5f), muzzle.LocalPosition);
        // The log was empty before the gun was copied, so these entries come from the copied
        // muzzle. Names ending in Update are dropped because the frame adds them as well; what
        // remains must be in this order.
        Assert.Equal(new[] { "muzzle:Awake", "muzzle:OnEnable", "muzzle:Start" }, Recorder.Log.Where(l => !l.EndsWith("Update")));
    }
}
