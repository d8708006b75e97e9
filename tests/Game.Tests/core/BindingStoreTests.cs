/*
 * Checks how key and pad bindings are laid over the defaults from a preference store, and how
 * later changes get back into it. Each test installs fresh bindings on a store and compares the
 * described keys or buttons. Some use a real database in a temporary directory and reopen it;
 * others plant damaged text in memory to see which entries survive.
 */
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Core;

public sealed class BindingStoreTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("bindings-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// The bindings are new at each call, so anything other than a default can only have come from
    /// the store.
    /// </summary>
    private static InputBindings Installed(IPreferences prefs)
    {
        var bindings = new InputBindings();
        BindingStore.Install(bindings, prefs);
        return bindings;
    }

    [Fact]
    public void The_default_bindings_are_the_riding_keys()
    {
        var b = Installed(new MemoryPreferences());
        Assert.Equal("W / Up", GameActions.Describe(b, GameActions.Throttle));
        Assert.Equal("S / Down", GameActions.Describe(b, GameActions.Brake));
        Assert.Equal("A / Left", GameActions.Describe(b, GameActions.SteerLeft));
        Assert.Equal("D / Right", GameActions.Describe(b, GameActions.SteerRight));
        Assert.Equal("Space", GameActions.Describe(b, GameActions.Handbrake));
        Assert.Equal("R", GameActions.Describe(b, GameActions.Reset));
        Assert.Equal("P", GameActions.Describe(b, GameActions.Pause));
        Assert.Equal("A", GameActions.DescribeButtons(b, GameActions.Handbrake));
        Assert.Equal("Y", GameActions.DescribeButtons(b, GameActions.Reset));
        Assert.Equal("Start", GameActions.DescribeButtons(b, GameActions.Pause));
        // The actions must also come in the listed order, because when two claim the same key the
        // earlier one keeps it.
        Assert.Equal(GameActions.All.Select(a => a.Action), b.Actions);
    }

    [Fact]
    public void Rebindings_survive_closing_and_reopening_the_store()
    {
        // The store is closed at the end of each block before the next opens it, so what is read
        // back has been through the disk. No save is called here: a change made after the install
        // is stored by itself.
        using (var prefs = new SqlitePreferences(_dir.FullName, new Log()))
        {
            var b = Installed(prefs);
            Assert.True(b.TryBindKey(GameActions.Throttle, 0, Key.I, out _));
            b.ClearKey(GameActions.Throttle, 1);
            Assert.True(b.TryBindButton(GameActions.Pause, 1, GamepadButton.Back, out _));
            // Freed by the throttle, so the brake may take it.
            Assert.True(b.TryBindKey(GameActions.Brake, 1, Key.Up, out _));
        }

        using (var reopened = new SqlitePreferences(_dir.FullName, new Log()))
        {
            var b = Installed(reopened);
            Assert.Equal("I", GameActions.Describe(b, GameActions.Throttle));
            Assert.Equal("S / Up", GameActions.Describe(b, GameActions.Brake));
            Assert.Equal("Start / Back", GameActions.DescribeButtons(b, GameActions.Pause));
            // An action nobody touched still has its defaults beside the changed ones.
            Assert.Equal("D / Right", GameActions.Describe(b, GameActions.SteerRight));

            b.ResetToDefaults();
        }

        using (var third = new SqlitePreferences(_dir.FullName, new Log()))
        {
            var b = Installed(third);
            Assert.All(b.Actions, a => Assert.True(b.IsDefault(a), a));
        }
    }

    /// <summary>
    /// Only the named action has stored text; the others keep their defaults, and those are what it
    /// can clash with. For the brake, W,S loses W to the throttle's default and keeps S. A dash is
    /// the description of an action with no keys.
    /// </summary>
    public static TheoryData<string, string, string> DamagedEntries() => new()
    {
        // action, stored keys text, the keys it ends up with
        { GameActions.Throttle, "Escape,Up", "Up" },      // the back key is never bound
        { GameActions.Throttle, "Qq,Zz", "-" },           // names that are no key: each dropped
        { GameActions.Throttle, "I,Bogus", "I" },         // an unknown name costs that slot only
        { GameActions.Throttle, "7", "-" },               // a number is no key name
        { GameActions.Throttle, ",", "-" },               // both slots cleared on purpose
        { GameActions.Throttle, "I,K,L,M", "I / K" },     // extra entries ignored
        { GameActions.Brake, "W,S", "S" },                // W stays with the throttle, earlier in the list
        { GameActions.Pause, ",Space", "-" },             // Space stays with the handbrake
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void Damaged_stored_bindings_never_leave_a_key_on_two_actions(string action, string text, string expected)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(BindingStore.KeysPrefix + action, text);
        var b = Installed(prefs);
        Assert.Equal(expected, GameActions.Describe(b, action));
        // Keys of all actions are pooled; if one were bound twice, the distinct count would be
        // smaller than the full count.
        var allKeys = b.Actions.SelectMany(b.KeysOf).ToList();
        Assert.Equal(allKeys.Count, allKeys.Distinct().Count());
        Assert.DoesNotContain(Key.Escape, allKeys);
    }

    [Fact]
    public void A_stored_pad_B_is_not_bound_again_since_B_is_the_pads_back_button()
    {
        // A save from before B was kept for going back, with B on the handbrake beside A.
        var prefs = new MemoryPreferences();
        prefs.SetString(BindingStore.PadPrefix + GameActions.Handbrake, nameof(GamepadButton.South) + "," + nameof(GamepadButton.East));
        var b = Installed(prefs);
        // Only B is dropped from the stored pair, and A beside it stays.
        Assert.Equal([GamepadButton.South], b.ButtonsOf(GameActions.Handbrake));
        Assert.Null(b.ActionWithButton(GamepadButton.East));
    }

    [Fact]
    public void A_stored_integer_in_place_of_a_binding_gives_the_defaults()
    {
        var prefs = new MemoryPreferences();
        // A value of the wrong type counts as no stored binding, so the key falls back to P. The
        // pad text is readable with one bad name, so it yields Back alone and not the default
        // Start. Keys and pad are judged separately.
        prefs.SetInt(BindingStore.KeysPrefix + GameActions.Pause, 5);
        prefs.SetString(BindingStore.PadPrefix + GameActions.Pause, "Nonsense,Back");
        var b = Installed(prefs);
        Assert.Equal("P", GameActions.Describe(b, GameActions.Pause));
        Assert.Equal("Back", GameActions.DescribeButtons(b, GameActions.Pause));
    }
}
