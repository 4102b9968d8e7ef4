/*
 * Tests the rule that a key sits in at most one slot across all controls. Bind keeps it by
 * swapping: whoever holds the key gets the slot's old key in return, and Bind reports that holder,
 * or null if there was none. The tests start from the defaults, check single swaps and a long
 * random run, and end with what the driving kit receives and how keys are named and labelled.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Settings;

public sealed class KeyBindingSetTests
{
    /// <summary>
    /// Columns: the control, slot and key to bind, then the control and slot that held the key and
    /// the key left there. In the third row SteerLeft starts as Left and A; binding Left to the
    /// alternate slot leaves A and Left.
    /// </summary>
    public static TheoryData<ControlAction, KeySlot, KeyCode, ControlAction?, KeySlot?, KeyCode> Swaps => new()
    {
        // A free key: nobody else changes, and the slot's old key is free afterwards.
        { ControlAction.Handbrake, KeySlot.Main, KeyCode.LeftShift, null, null, KeyCode.None },
        // Another control's key: that control takes this slot's old key.
        { ControlAction.Handbrake, KeySlot.Main, KeyCode.A, ControlAction.SteerLeft, KeySlot.Alternate, KeyCode.Space },
        // The other slot of the same control: the two slots trade.
        { ControlAction.SteerLeft, KeySlot.Alternate, KeyCode.Left, ControlAction.SteerLeft, KeySlot.Main, KeyCode.A },
        // From an empty slot: the holder is left with none.
        { ControlAction.Camera, KeySlot.Alternate, KeyCode.W, ControlAction.Throttle, KeySlot.Alternate, KeyCode.None },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_key_held_elsewhere_is_swapped_not_doubled(ControlAction action, KeySlot slot, KeyCode key,
        ControlAction? holder, KeySlot? holderSlot, KeyCode holderGets)
    {
        var set = KeyBindingSet.Defaults();
        // Has to be read before Bind overwrites the slot.
        var previous = set[action, slot];

        var swapped = set.Bind(action, slot, key);

        Assert.Equal(key, set[action, slot]);
        Assert.Equal((action, slot), set.Find(key));
        if (holder is { } other)
        {
            Assert.Equal((other, holderSlot!.Value), swapped);
            Assert.Equal(holderGets, set[other, holderSlot.Value]);
        }
        else
        {
            Assert.Null(swapped);
            // Only the free-key row gets here. Its old key, Space, went to nobody, so no slot may
            // hold it.
            Assert.Null(set.Find(previous));
        }
        AssertNoKeyTwice(set);
    }

    [Fact]
    public void Binding_a_slot_its_own_key_changes_nothing()
    {
        var set = KeyBindingSet.Defaults();
        // Up is already in this slot, and finding it there must not be reported as a swap.
        Assert.Null(set.Bind(ControlAction.Throttle, KeySlot.Main, KeyCode.Up));
        Assert.Equal(KeyCode.Up, set[ControlAction.Throttle, KeySlot.Main]);
        Assert.Equal(KeyCode.W, set[ControlAction.Throttle, KeySlot.Alternate]);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.F11)]
    [InlineData(KeyCode.F12)]
    public void Reserved_keys_are_refused(KeyCode key)
    {
        var set = KeyBindingSet.Defaults();
        Assert.Throws<ArgumentException>(() => set.Bind(ControlAction.Pause, KeySlot.Main, key));
        // The refusal must come before any change, so Pause keeps its P.
        Assert.Equal(KeyCode.P, set[ControlAction.Pause, KeySlot.Main]);
    }

    [Fact]
    public void However_keys_are_rebound_none_does_two_things()
    {
        // The fixed seed makes a failing run repeat step for step.
        var random = new System.Random(7);
        // None marks an empty slot, which several slots may share, so it is kept out of the keys
        // to bind.
        var bindable = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && KeyBindingSet.IsBindable(k)).ToArray();
        var set = KeyBindingSet.Defaults();
        for (int i = 0; i < 2000; i++)
        {
            var action = KeyBindingSet.Actions[random.Next(KeyBindingSet.Actions.Count)];
            var slot = (KeySlot)random.Next(2);
            // About one step in eight clears a slot, so binds into empty slots get exercised as
            // well as swaps.
            if (random.Next(8) == 0) set.Clear(action, slot);
            else set.Bind(action, slot, bindable[random.Next(bindable.Length)]);
            // Checked on each round, so a failure points to the step that broke the rule and not
            // to the end of the run.
            AssertNoKeyTwice(set);
        }
    }

    [Fact]
    public void The_kit_gets_every_bound_key_and_none_of_the_empty_slots()
    {
        var set = KeyBindingSet.Defaults();
        // Fills a slot that is empty by default, and the next line empties one that is filled, so
        // the arrays must both grow and shrink: handbrake gets two keys, steerLeft only A.
        set.Bind(ControlAction.Handbrake, KeySlot.Alternate, KeyCode.LeftShift);
        set.Clear(ControlAction.SteerLeft, KeySlot.Main);

        var keys = set.ToDriveKeys();

        Assert.Equal(new[] { KeyCode.Space, KeyCode.LeftShift }, keys.handbrake);
        Assert.Equal(new[] { KeyCode.A }, keys.steerLeft);
        Assert.Equal(new[] { KeyCode.Up, KeyCode.W }, keys.throttle);
        Assert.Equal(new[] { KeyCode.C }, keys.camera);
    }

    [Fact]
    public void Every_bindable_key_is_stored_by_a_name_that_reads_back_and_shown_by_a_label_of_its_own()
    {
        var bindable = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && KeyBindingSet.IsBindable(k)).ToArray();
        foreach (var key in bindable)
        {
            Assert.True(KeyBindings.TryParseKey(key.ToString(), out var read) && read == key, key.ToString());
            Assert.False(string.IsNullOrWhiteSpace(KeyBindings.KeyLabel(key)), key.ToString());
        }
        // Two keys with the same label would look alike to a player choosing bindings.
        var labels = bindable.Select(KeyBindings.KeyLabel).ToList();
        Assert.Equal(labels.Count, labels.Distinct().Count());
    }

    static void AssertNoKeyTwice(KeyBindingSet set)
    {
        // Empty slots are dropped first; several at once are allowed and would otherwise count as
        // duplicates.
        var bound = KeyBindingSet.Actions
            .SelectMany(a => new[] { set[a, KeySlot.Main], set[a, KeySlot.Alternate] })
            .Where(k => k != KeyCode.None)
            .ToList();
        Assert.Equal(bound.Count, bound.Distinct().Count());
    }
}
