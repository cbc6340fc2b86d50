using Nestbreaker.Engine;

namespace Nestbreaker.Game.Tests;

/// <summary>
/// Class-wide state of the game lives in static slots, which reset without being listed anywhere (that no
/// other changeable static field exists is checked with the layers, in tests/Architecture.Tests).
/// </summary>
public class StaticStateTests
{
    static class Declared
    {
        public static readonly StaticSlot<int> Count = new(7);
        public static readonly StaticSlot<List<string>> Names = StaticSlot<List<string>>.Fresh(() => ["first"]);
        public static readonly StaticSlot<Action?> Callback = new(null);
    }

    [Fact]
    public void A_newly_declared_slot_is_reset_with_no_list_naming_it()
    {
        var before = Declared.Names.Value;
        Declared.Count.Value = 3;
        Declared.Names.Value.Add("second");
        Declared.Callback.Value = () => { };

        StaticSlots.ResetAll();

        Assert.Equal(7, Declared.Count.Value);
        Assert.Equal(["first"], Declared.Names.Value);
        Assert.NotSame(before, Declared.Names.Value); // a fresh default, not the one the test filled
        Assert.Null(Declared.Callback.Value);
    }

    [Fact]
    public void A_default_that_cannot_be_made_is_logged_and_the_other_slots_still_reset()
    {
        bool fail = false;
        var broken = StaticSlot<int>.Fresh(() => fail ? throw new InvalidOperationException("no default") : 1);
        var other = new StaticSlot<string>("default");
        other.Value = "changed";
        fail = true;
        try
        {
            using var log = Log.Capture();
            StaticSlots.ResetAll();
            Assert.Equal("default", other.Value);
            Assert.Contains(log.Lines, l => l.Contains("could not be reset") && l.Contains("no default"));
        }
        finally
        {
            fail = false; // the slot stays registered: later resets must succeed
        }
    }
}
