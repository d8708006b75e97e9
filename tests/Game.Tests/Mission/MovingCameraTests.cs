/*
 * Checks the camera that circles a target after a wait, using a scene with a centre, an orbiting
 * camera and a cut-scene camera. The mover schedules its steps one wait ahead, so movement lags
 * the frames that asked for it, and the tests count on that lag when time is stopped or the object
 * is switched off. Load must run first in a test, because the scene builder is what fills the
 * object fields.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;
using CityPatrol.Game.Core;
using CityPatrol.Game.Mission;

namespace CityPatrol.Game.Tests.Mission;

public class MovingCameraTests
{
    private readonly HeadlessHost _host = new();
    private MovingCamera _mover = null!;
    private GameObject _cam = null!;
    private GameObject _cut = null!;

    /// <summary>
    /// The camera starts 40 units from the centre along Z and 30 above it, so its bearing begins at
    /// 0 and later bearings are the angle turned.
    /// </summary>
    private void Load(float angle, float wait = 1f)
    {
        _host.Runtime.Scenes.Register("Orbit", ctx =>
        {
            var centre = ctx.Create("Centre");
            centre.Transform.Position = new Vector3(10, 0, 5);
            _cam = ctx.Create("Cam");
            _cam.Transform.Position = new Vector3(10, 30, 45);
            _cam.Transform.LookAt(centre.Transform.Position);
            _cut = ctx.Create("CutSceneCam");
            _mover = ctx.Create("Mover").AddComponent<MovingCamera>();
            _mover.cam = _cam;
            _mover.target = centre.Transform;
            _mover.angle = angle;
            _mover.cutSceneCam = _cut;
            _mover.wait = wait;
        });
        _host.LoadScene("Orbit");
    }

    /// <summary>The camera's heading round the centre, in degrees.</summary>
    private float Bearing()
    {
        var d = _cam.Transform.Position - new Vector3(10, 0, 5);
        return MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void Nothing_moves_before_the_wait_then_the_camera_circles_at_the_rate_looking_at_the_centre()
    {
        Load(angle: 30f);
        var start = _cam.Transform.Position;

        // Stops just short of the one-second wait, when nothing may have moved yet.
        _host.RunFor(0.95f);
        Assert.True(_cut.ActiveSelf);
        Assert.Equal(start, _cam.Transform.Position);

        _host.RunFor(2.05f);
        Assert.False(_cut.ActiveSelf);

        // About two seconds of steps at 30 degrees a second; the height and the radius stay.
        Assert.InRange(Bearing(), 55f, 65f);
        Assert.Equal(30f, _cam.Transform.Position.Y, 3);
        Assert.Equal(40f, Vector2.Distance(new Vector2(_cam.Transform.Position.X, _cam.Transform.Position.Z), new Vector2(10, 5)), 2);
        var toCentre = Vector3.Normalize(new Vector3(10, 0, 5) - _cam.Transform.Position);
        Assert.True(Vector3.Dot(_cam.Transform.Forward, toCentre) > 0.999f, "the camera still looks at the centre");
    }

    /// <summary>
    /// Position and rotation are compared exactly, so a step that only recomputed them with
    /// rounding would fail.
    /// </summary>
    [Fact]
    public void With_angle_zero_the_cut_scene_camera_still_goes_off_and_the_camera_stays()
    {
        Load(angle: 0f);
        var start = _cam.Transform.Position;
        var rotation = _cam.Transform.Rotation;

        _host.RunFor(1.5f);

        Assert.False(_cut.ActiveSelf);
        Assert.Equal(start, _cam.Transform.Position);
        Assert.Equal(rotation, _cam.Transform.Rotation);
    }

    /// <summary>
    /// While time is frozen, frames still schedule steps, and they all fall due at the same game
    /// time, half a second after the stop.
    /// </summary>
    [Fact]
    public void Steps_scheduled_while_time_stands_still_all_run_in_one_frame_a_wait_after_it_runs_again()
    {
        Load(angle: 30f, wait: 0.5f);
        _host.RunFor(1f);
        var before = Bearing();

        GameFreeze.Of(_host.Runtime).Hold(FreezeReasons.Pause);
        _host.RunFor(1f);
        Assert.Equal(before, Bearing(), 3);

        GameFreeze.Of(_host.Runtime).Release(FreezeReasons.Pause);
        // Ends about three frames before those steps fall due, so the loop below can watch the
        // jump happen.
        _host.RunFor(0.45f);

        // The steps of the last half second before the stop: about 15 degrees.
        Assert.InRange(Bearing() - before, 12f, 16f);

        // The sixty steps scheduled during the stop run together, each by one frame of game time.
        var single = 30f / 60f;
        var previous = Bearing();
        var jumped = false;
        // A usual frame turns 0.5 degrees and sixty steps together turn 30, so the threshold of 10
        // degrees tells them apart.
        for (var i = 0; i < 10 && !jumped; i++)
        {
            _host.Step();
            var turn = Bearing() - previous;
            previous = Bearing();
            jumped = turn > 20f * single;
            if (jumped)
            {
                Assert.InRange(turn, 55f * single, 65f * single);
            }
        }

        Assert.True(jumped, "no frame ran the steps of the stop together");
    }

    [Fact]
    public void Deactivating_the_object_drops_the_pending_steps()
    {
        // Half a second is less than the wait of one second, so no step has run when the object
        // goes off.
        Load(angle: 30f);
        _host.RunFor(0.5f);
        var start = _cam.Transform.Position;

        _mover.GameObject.SetActive(false);
        _host.RunFor(2f);

        // Switching off the cut-scene camera was waiting too, and it is dropped along with the
        // steps.
        Assert.True(_cut.ActiveSelf);
        Assert.Equal(start, _cam.Transform.Position);
    }
}
