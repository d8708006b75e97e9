/*
 * Sets up a small scene around the selection screen for SelectionScreenTests to drive. Start()
 * resets static state, seeds the preferences, registers a builder for the scene, loads it and
 * steps one frame. The builder fills in Screen and Loading, so both are set by the time Start()
 * returns. Tests then press buttons through Host and read the results from the properties and
 * lookups here.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Scenes;

namespace CityPatrol.Game.Tests.Frontend;

/// <summary>
/// A scene holding the selection screen as a menu holds it: an "OpenSelection" button shows it, and its Back
/// button hides it again and counts the call.
/// </summary>
internal sealed class SelectionRig
{
    public const string SceneName = "SelectionTest";

    private SelectionRig(HeadlessHost host, MemoryPreferences prefs)
    {
        Host = host;
        Prefs = prefs;
    }

    public HeadlessHost Host { get; }

    public MemoryPreferences Prefs { get; }

    public GameObject Screen { get; private set; } = null!;

    public GameObject Loading { get; private set; } = null!;

    public int BackCalls { get; private set; }

    /// <summary>
    /// Without a value for unlocked the key is not written at all, which differs from storing 0.
    /// </summary>
    public static SelectionRig Start(int? unlocked = null, int? levelCount = null)
    {
        // The chosen level and similar values are static and outlive a test, so they are cleared
        // before anything reads them.
        GameConstants.ResetProcessState();
        AdsSetup.ResetForTests();
        var prefs = new MemoryPreferences();
        prefs.SetInt(GameConstants.SetConsent, 0);
        if (unlocked is { } u)
        {
            prefs.SetInt(GameConstants.LevelsUnlocked, u);
        }

        var host = new HeadlessHost();
        GameSetup.Install(host.Runtime, GameServices.ForTests(prefs));
        var rig = new SelectionRig(host, prefs);
        host.Runtime.Scenes.Register(SceneName, ctx =>
        {
            var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "Menu").GameObject;
            rig.Loading = GamePlayScene.BuildLoadingScreen(ctx.Runtime);
            // Declared ahead of its value because the button and Back() both capture the variable.
            // They run on a press, after the builder has assigned it.
            GameObject? screen = null;
            UiBuilder.CreateButton(canvas, "OpenSelection", "Play", UiAnchor.Center, new Vector2(300, 60), default, () => screen!.SetActive(true));
            void Back()
            {
                rig.BackCalls++;
                screen!.SetActive(false);
            }

            // Two calls, so that without a count Create's own default applies and is not repeated
            // here.
            screen = levelCount is { } count
                ? SelectionScreen.Create(canvas, rig.Loading, Back, count)
                : SelectionScreen.Create(canvas, rig.Loading, Back);
            rig.Screen = screen;
        });
        host.LoadScene(SceneName);
        host.Step();
        return rig;
    }

    public void Open() => Host.PressButton("OpenSelection");

    /// <summary>
    /// The index counts from 0 and the names from 1: Level(16) finds "Level17". It also finds
    /// buttons on a hidden panel.
    /// </summary>
    public Button Level(int index) => Host.FindRequired("Level" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)).GetComponent<Button>()!;

    /// <summary>
    /// Evaluated lazily, so each enumeration reads the buttons as they are at that moment. It
    /// covers 45 levels, 15 for each of the three modes.
    /// </summary>
    public IEnumerable<int> OpenLevels() => Enumerable.Range(0, 45).Where(i => Level(i).Interactable);

    public GameObject Mode(string name) => Host.FindRequired("ModePanel/" + name);
}
