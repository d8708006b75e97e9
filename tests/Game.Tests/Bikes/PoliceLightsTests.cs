/*
 * Drives a bike's police lights and siren through a simulated BikeRig host and checks what can be
 * observed: lamp emission, the audio start log and the flash rate. Most tests set activeLight,
 * step the host frame by frame and read the lamps after each step, because the state changes only
 * show once a frame has run. Flash rates come from FlashOnsets, which turns lamp states into one
 * true or false per frame. The settings tests put a stored preference in place before the rig
 * starts, then check the reduced mode and the key names.
 */
using System.Reflection;
using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Bikes;

public class PoliceLightsTests
{
    /// <summary>
    /// A missing lamp counts as dark, so an assertion that nothing is lit also passes when a lamp
    /// is null.
    /// </summary>
    private static bool Lit(Material? lamp) => lamp is not null && lamp.Emission != Color.Black;

    /// <summary>
    /// Counts entries in the start log rather than asking whether the siren plays now, so a stop
    /// and restart shows up as a second start.
    /// </summary>
    private static int SirenStarts(BikeRig rig) => rig.Audio.Started.Count(s => s.ClipName == PoliceLights.SirenClip.Name);

    /// <summary>Frame by frame, whether a new flash (a lamp going from dark to lit) began.</summary>
    private static List<bool> FlashOnsets(BikeRig rig, float seconds)
    {
        // Holds one entry per frame at 60 frames a second, so 5 seconds gives 300 entries and
        // callers can count flashes over any window.
        var onsets = new List<bool>();
        // The state before the first step is the baseline; without it a lamp that is already lit
        // would count as a new flash.
        var red = Lit(rig.Lights.RedLamp);
        var blue = Lit(rig.Lights.BlueLamp);
        var frames = (int)(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            rig.Host.Step();
            var r = Lit(rig.Lights.RedLamp);
            var b = Lit(rig.Lights.BlueLamp);
            // Only a rise from dark to lit counts. Lamp states dark, lit, lit, dark, lit give two
            // onsets, and both lamps rising in the same frame give one.
            onsets.Add((r && !red) || (b && !blue));
            red = r;
            blue = b;
        }

        return onsets;
    }

    [Fact]
    public void Lights_and_siren_follow_the_active_flag()
    {
        var rig = BikeRig.Start(3);
        var lights = rig.Lights;
        rig.Host.RunFor(1f);
        Assert.False(Lit(lights.RedLamp) || Lit(lights.BlueLamp), "Lamps lit while off.");
        Assert.Equal(0, SirenStarts(rig));

        lights.activeLight = true;
        var sawRed = false;
        var sawBlue = false;
        for (var i = 0; i < 60; i++)
        {
            rig.Host.Step();
            sawRed |= Lit(lights.RedLamp);
            sawBlue |= Lit(lights.BlueLamp);
            Assert.False(Lit(lights.RedLamp) && Lit(lights.BlueLamp), "Red and blue lit together; they should alternate.");
        }

        Assert.True(sawRed && sawBlue, "Both colours should flash within a second.");
        // Single throws on none or on more than one, so this also proves that the siren was not
        // restarted during the 60 lit frames.
        var siren = rig.Audio.Started.Single(s => s.ClipName == PoliceLights.SirenClip.Name);
        Assert.True(siren.Loop);
        Assert.False(siren.OneShot);
        Assert.Equal(AudioChannel.Effects, siren.Channel);
        Assert.True(lights.Siren!.IsPlaying);

        lights.activeLight = false;
        rig.Host.Step();
        Assert.False(Lit(lights.RedLamp) || Lit(lights.BlueLamp), "Lamps still lit after switching off.");
        Assert.False(lights.Siren.IsPlaying);
        rig.Host.RunFor(2f);
        // Still the one start from before: switching off and waiting two seconds must not start
        // the siren again.
        Assert.Equal(1, SirenStarts(rig));
        Assert.False(Lit(lights.RedLamp) || Lit(lights.BlueLamp));
    }

    [Fact]
    public void The_siren_comes_back_when_a_bike_with_lights_on_is_activated_again()
    {
        var rig = BikeRig.Start();
        rig.Lights.activeLight = true;
        rig.Host.Step();
        rig.Bike.SetActive(false);
        rig.Host.Step();
        Assert.False(rig.Lights.Siren!.IsPlaying);

        rig.Bike.SetActive(true);
        rig.Host.Step(2);
        Assert.True(rig.Lights.Siren.IsPlaying);
        // One start when the lights first came on and one after reactivation; activeLight is never
        // set again in between.
        Assert.Equal(2, SirenStarts(rig));
    }

    [Fact]
    public void The_normal_pattern_flashes_six_to_eight_times_a_second()
    {
        var rig = BikeRig.Start();
        rig.Lights.activeLight = true;
        var onsets = FlashOnsets(rig, 5f);
        // Over 5 seconds the accepted range means 30 to 40 onsets, red and blue flashes counted
        // together.
        var perSecond = onsets.Count(o => o) / 5f;
        Assert.InRange(perSecond, 6f, 8f);
    }

    [Fact]
    public void Reduced_flashing_never_flashes_more_than_three_times_in_any_second()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(BikeSettings.ReducedFlashingKey, 1);
        var rig = BikeRig.Start(5, preferences: prefs);
        Assert.True(rig.Lights.ReducedFlashing);
        rig.Lights.activeLight = true;
        var onsets = FlashOnsets(rig, 6f);

        // Lamps that stay dark would pass the limit below, so a minimum of six flashes in six
        // seconds is required first.
        Assert.True(onsets.Count(o => o) >= 6, "Reduced flashing should still flash.");
        // The one-second window slides a frame at a time, giving 301 windows over 360 frames, so a
        // burst that straddles two whole seconds is caught too.
        for (var start = 0; start + 60 <= onsets.Count; start++)
        {
            var inWindow = onsets.Skip(start).Take(60).Count(o => o);
            Assert.True(inWindow <= 3, $"{inWindow} flashes in the second from frame {start}.");
        }

        // A faster pattern asked for later is still held under the limit.
        rig.Lights.FlashesPerSecond = 12f;
        Assert.True(rig.Lights.FlashesPerSecond <= PoliceLights.ReducedFlashingLimit);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Only_the_value_one_turns_reduced_flashing_on(int stored, bool reduced)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(BikeSettings.ReducedFlashingKey, stored);
        var rig = BikeRig.Start(preferences: prefs);
        Assert.Equal(reduced, rig.Lights.ReducedFlashing);
    }

    [Fact]
    public void The_kit_settings_keys_are_its_own()
    {
        // IsLiteral keeps only const fields, whose values can be read without an instance; a
        // static readonly string would not be collected.
        var gameKeys = typeof(GameConstants)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToHashSet(StringComparer.Ordinal);
        // Guards the reflection query: if it found nothing, the DoesNotContain checks below would
        // pass without testing anything.
        Assert.Contains(GameConstants.VehicleSelected, gameKeys);

        string[] ours = [BikeSettings.ReducedFlashingKey, BikeSettings.ControlsHelpSeenKey];
        Assert.Equal(ours.Length, ours.Distinct(StringComparer.Ordinal).Count());
        foreach (var key in ours)
        {
            Assert.DoesNotContain(key, gameKeys);
            Assert.False(key.StartsWith(GameConstants.Bikes, StringComparison.Ordinal), $"{key} would read as a bike ownership key.");
        }
    }
}
