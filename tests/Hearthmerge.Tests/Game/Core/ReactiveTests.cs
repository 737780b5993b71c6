/*
 * Sets out the contract of Reactive, a value that announces its assignments, and ReactivePref,
 * which also keeps that value in a key-value store. Assigning Value writes, flushes and then
 * notifies, while the silent routes leave out the event, the store or both. The tests call Restart
 * on the in-memory store and read from the result, to see what a later session would find.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Reactivity;

namespace Hearthmerge.Tests.Game.Core;

public sealed class ReactiveTests
{
    [Fact]
    public void Reactive_notifies_every_assignment_even_equal_ones_but_not_silent_changes()
    {
        var value = new Reactive<int>(5);
        var heard = new List<int>();
        value.OnValueChanged += heard.Add;

        value.Value = 5;
        value.Value = 5;
        value.SilentChange(9);
        value.Value = 7;

        // The two assignments of 5 are both heard although the value was already 5; the silent 9
        // is missing, and 7 follows.
        Assert.Equal(new[] { 5, 5, 7 }, heard);
        Assert.Equal("7", value.ToString());
    }

    [Fact]
    public void Pref_assignment_writes_and_flushes_before_it_notifies_each_time()
    {
        var store = new MemoryKeyValueStore();
        var pref = new ReactivePref<int>(0, "coins", store);
        var storedWhenHeard = new List<int>();
        // The listener reads a restarted store, so it records 3 only if the flush came before the
        // event; -1 would mean that the key was not there yet.
        pref.OnValueChanged += _ => storedWhenHeard.Add(store.Restart().GetInt("coins", -1));

        pref.Value = 3;
        pref.Value = 3;

        Assert.Equal(new[] { 3, 3 }, storedWhenHeard);
        Assert.Equal(2, store.FlushCount);
    }

    [Fact]
    public void Silent_operations_touch_memory_only_and_DefaultSave_writes_without_an_event()
    {
        var store = new MemoryKeyValueStore();
        var pref = new ReactivePref<int>(4, "gems", store);
        pref.Value = 10;
        int events = 0;
        pref.OnValueChanged += _ => events++;

        // After 10 is stored, memory goes to 11, 12 and back to the default 4 while the store
        // stays at 10. DefaultSave then replaces 99 with 4 in memory and in the store, still
        // without an event.
        pref.SilentChange(11);
        pref.SilentValue = 12;
        Assert.Equal(10, store.GetInt("gems"));
        pref.Default();
        Assert.Equal(4, pref.Value);
        Assert.Equal(10, store.GetInt("gems"));

        pref.SilentValue = 99;
        pref.DefaultSave();

        Assert.Equal(0, events);
        Assert.Equal(4, store.Restart().GetInt("gems"));
    }

    [Fact]
    public void Prefs_of_every_kind_survive_a_restart_of_the_store()
    {
        var store = new MemoryKeyValueStore();
        new ReactivePref<int>(0, "i", store).Value = 120;
        new ReactivePref<bool>(false, "b", store).Value = true;
        new ReactivePref<string>("", "s", store).Value = "Zo\u00eb 1.5";
        // 2.25 has an exact binary form, so the comparison after the restart needs no tolerance.
        new ReactivePref<float>(0f, "f", store).Value = 2.25f;
        new ReactivePref<List<int>>(new List<int>(), "j", store).Value = new List<int> { 3, 1 };

        var restarted = store.Restart();
        Assert.Equal(120, new ReactivePref<int>(0, "i", restarted).Value);
        Assert.True(new ReactivePref<bool>(false, "b", restarted).Value);
        Assert.Equal("Zo\u00eb 1.5", new ReactivePref<string>("", "s", restarted).Value);
        Assert.Equal(2.25f, new ReactivePref<float>(0f, "f", restarted).Value);
        Assert.Equal(new[] { 3, 1 }, new ReactivePref<List<int>>(new List<int>(), "j", restarted).Value);
        // A flag is stored as the integer 1, which ties its saved form to the reading rule tested
        // below.
        Assert.Equal(1, restarted.GetInt("b"));
    }

    /// <summary>
    /// A null row stands for a missing key, where the default decides. Once a number is stored the
    /// default no longer counts: 1 gives true, while 0, 2 and -1 give false even with a default of
    /// true.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void Flag_pref_reads_true_only_for_a_stored_one(int? stored, bool defaultValue, bool expected)
    {
        var store = new MemoryKeyValueStore();
        if (stored is int s) store.SetInt("flag", s);

        Assert.Equal(expected, new ReactivePref<bool>(defaultValue, "flag", store).Value);
    }

    [Fact]
    public void A_pref_with_no_entry_writes_nothing_until_its_first_assignment()
    {
        var store = new MemoryKeyValueStore();
        var pref = new ReactivePref<int>(-1, "start_day", store);

        Assert.Equal(-1, pref.Value);
        Assert.False(store.HasKey("start_day"));
        // Assigning the default itself still creates the entry, so HasKey can tell a value that
        // was set from one never touched.
        pref.Value = -1;
        Assert.True(store.Restart().HasKey("start_day"));
    }

    [Fact]
    public void A_json_pref_whose_text_does_not_parse_falls_back_to_its_default_and_logs()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("list", "{not json");
        var sink = new MemoryLogSink();

        var pref = new ReactivePref<List<int>>(new List<int> { 7 }, "list", store, new Log(LogLevel.Debug, sink));

        // Text that cannot be parsed does not throw; the pref gives its default list, and the
        // failure shows only as an error in the log.
        Assert.Equal(new[] { 7 }, pref.Value);
        Assert.Contains(sink.MessagesAt(LogLevel.Error), m => m.StartsWith("Reactive Exception: ", StringComparison.Ordinal));
    }
}
