/*
 * Checks a list that stores each member's index in an int field of the member itself, reached
 * through a ref-returning delegate. The tests add and remove parts, then compare the list's order
 * with the slots written in the parts, where -1 means unlisted. The last test checks the render
 * registry's lights when an object is copied and its source destroyed.
 */
namespace Nestbreaker.Engine.Tests.Core;

public class SlotListTests
{
    sealed class Part(string name)
    {
        public readonly string Name = name;
        /// <summary>
        /// Both start at -1 because 0 is a real slot; two fields let one part sit in two lists.
        /// </summary>
        public int A = -1, B = -1;
        public override string ToString() => Name;
    }

    static SlotList<Part> ListA() => new(static p => ref p.A);

    static string[] Names(SlotList<Part> list) => Enumerable.Range(0, list.Count).Select(i => list[i].Name).ToArray();

    [Fact]
    public void RemovalMovesTheLastIntoTheGapAndKeepsEverySlotTrue()
    {
        var list = ListA();
        var parts = new[] { new Part("a"), new Part("b"), new Part("c"), new Part("d") };
        foreach (var p in parts) list.Add(p);
        list.Add(parts[1]); // already listed: no second entry
        Assert.Equal(new[] { "a", "b", "c", "d" }, Names(list));

        // "b" leaves slot 1 of four, so "d" moves from slot 3 to 1 while "c" keeps slot 2.
        list.Remove(parts[1]);
        Assert.Equal(new[] { "a", "d", "c" }, Names(list));
        Assert.Equal(-1, parts[1].A);
        for (int i = 0; i < list.Count; i++) Assert.Equal(i, list[i].A);

        list.Remove(parts[1]); // not listed any more: nothing happens
        list.Remove(parts[2]); // the last one
        Assert.Equal(new[] { "a", "d" }, Names(list));
        Assert.False(list.Contains(parts[2]));
        Assert.True(list.Contains(parts[3]));
    }

    [Fact]
    public void APartSitsInTwoListsWithOneSlotEach()
    {
        var first = ListA();
        var second = new SlotList<Part>(static p => ref p.B);
        var x = new Part("x");
        var y = new Part("y");
        first.Add(x);
        first.Add(y);
        second.Add(y);
        Assert.Equal((1, 0), (y.A, y.B));

        // "y" drops from slot 1 to 0 in this list only; its B is untouched.
        first.Remove(x);
        Assert.Equal((0, 0), (y.A, y.B));
        second.Remove(y);
        Assert.Equal(new[] { "y" }, Names(first));
        Assert.Equal(0, second.Count);
    }

    [Fact]
    public void AStaleSlotNeverRemovesAnotherPart()
    {
        var list = ListA();
        var kept = new Part("kept");
        list.Add(kept);
        // Slot 0 is in range and holds "kept", so removal must compare the entry itself, not trust
        // the number.
        var stranger = new Part("stranger") { A = 0 }; // claims slot 0 but was never added
        list.Remove(stranger);
        Assert.Equal(new[] { "kept" }, Names(list));
        Assert.Equal(0, kept.A);
    }

    [Fact]
    public void ClearingFreesEverySlotSoPartsCanJoinAgain()
    {
        var list = ListA();
        var p = new Part("p");
        list.Add(p);
        list.Clear();
        Assert.Equal(-1, p.A);
        list.Add(p);
        Assert.Equal(new[] { "p" }, Names(list));
    }

    [Fact]
    public void ACopyOfAnEnabledLightIsListedOnItsOwn()
    {
        using var host = HeadlessHost.ForTests();
        var lamp = new SceneObject("Lamp");
        lamp.AddComponent<Light>();
        Assert.Equal(1, RenderRegistry.Lights.Count);
        var copy = SceneObject.Instantiate(lamp);
        Assert.Equal(2, RenderRegistry.Lights.Count);
        SceneObject.Destroy(lamp);
        // The frame lets the destroy take effect before the lights are counted.
        host.Frames(1);
        Assert.Equal(1, RenderRegistry.Lights.Count);
        Assert.Same(copy.GetComponent<Light>(), RenderRegistry.Lights[0]);
    }
}
