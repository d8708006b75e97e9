/*
 * Turns a bike's stats and proportions into a tree of scaled primitive meshes with a light bar and
 * a seated rider. The constructor creates the empty groups; Build then places them and runs one
 * method per area of the bike, branching on the style where shapes differ. Those methods pass
 * positions and sizes to Part, directly or through Box, Sphere, Tube and Strut. Coordinates are
 * local to the parent: frame and body parts use model space, fork parts the tilted space of
 * SteerPivot. Some positions are worked out in two methods, such as grips and hands, and must
 * change together.
 */
using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Game.City;

namespace CityPatrol.Game.Bikes;

/// <summary>Assembles one bike's parts under its model.</summary>
internal sealed class BikeModelBuilder
{
    private readonly GameRuntime _runtime;
    private readonly BikeStats _stats;
    private readonly BikeGeometry _g;
    /// <summary>
    /// Shared by the bikes of one runtime, so a part gets its size from its transform and the mesh
    /// itself must not be altered for one bike.
    /// </summary>
    private readonly BikeMeshes _meshes;
    /// <summary>
    /// Made per builder from the livery, so two bikes with different liveries do not draw on the
    /// same set of paints.
    /// </summary>
    private readonly BikePaints _paint;

    /// <summary>
    /// Creates the groups straight away, so the properties below are usable before Build, though
    /// still unplaced and empty. The parenting matters: FrontWheel hangs under SteerPivot and turns
    /// with the bars, while Rider and LightBar hang under Model and lean with it but do not steer.
    /// </summary>
    public BikeModelBuilder(GameRuntime runtime, GameObject root, BikeStats stats, BikeGeometry geometry)
    {
        _runtime = runtime;
        _stats = stats;
        _g = geometry;
        _meshes = BikeMeshes.For(runtime);
        _paint = new BikePaints(stats.Livery);
        Model = runtime.CreateObject("Model", root);
        SteerPivot = runtime.CreateObject("Steering", Model);
        FrontWheel = runtime.CreateObject("FrontWheel", SteerPivot);
        RearWheel = runtime.CreateObject("RearWheel", Model);
        Rider = runtime.CreateObject("Rider", Model);
        LightBar = runtime.CreateObject("LightBar", Model);
    }

    public GameObject Model { get; }

    public GameObject SteerPivot { get; }

    public GameObject FrontWheel { get; }

    public GameObject RearWheel { get; }

    public GameObject Rider { get; }

    public GameObject LightBar { get; }

    /// <summary>
    /// Null until BuildLightBar has run, so read it after Build, as BikeFactory does when it fills
    /// in PoliceBike.
    /// </summary>
    public PoliceLights? Lights { get; private set; }

    private BikeModelStyle Style => _stats.Style;

    private float R => _g.WheelRadius;

    /// <summary>
    /// Distance from the model's origin to either axle along Z, because the origin lies midway
    /// between the wheels.
    /// </summary>
    private float HalfBase => _g.Wheelbase * 0.5f;

    /// <summary>
    /// Places the groups, then fills them. Call it once per builder: each call creates the parts
    /// anew, so a second one would double them.
    /// </summary>
    public void Build()
    {
        SteerPivot.Transform.LocalPosition = _g.SteeringHead;
        SteerPivot.Transform.LocalRotation = _g.ForkTilt;
        // SteeringHead was found by going ForkLength up the tilted axis from the front axle, so
        // going the same distance down that axis in the pivot's space lands the wheel back on the
        // axle.
        FrontWheel.Transform.LocalPosition = new Vector3(0f, -_g.ForkLength, 0f);
        RearWheel.Transform.LocalPosition = _g.RearAxle;

        BuildWheel(FrontWheel, front: true);
        BuildWheel(RearWheel, front: false);
        BuildFork();
        BuildFrameAndEngine();
        BuildTankSeatAndTail();
        BuildExhaust();
        BuildStyleParts();
        BuildLightBar();
        BuildRider();
    }

    /// <summary>
    /// Builds a wheel around its own origin, which is the axle. All parts are children of the
    /// wheel, so they turn with it.
    /// </summary>
    private void BuildWheel(GameObject wheel, bool front)
    {
        var r = R;
        var width = Style == BikeModelStyle.Trail ? _g.TyreWidth * 1.1f : _g.TyreWidth;
        // The cylinder mesh stands along Y; a quarter turn about Z lays it along the axle. Scale
        // applies in the mesh's own axes, so in the sizes below x and z are the diameter and y is
        // the width across the bike.
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Part(wheel, "Tyre", _meshes.Tyre, _paint.Rubber, Vector3.Zero, new Vector3(2f * r, width, 2f * r), across);
        var rimMaterial = Style is BikeModelStyle.Sport or BikeModelStyle.Hyper ? _paint.Secondary : Style == BikeModelStyle.Cruiser ? _paint.Chrome : _paint.Rim;
        // The tyre is a solid cylinder, so the rim is made 12 mm wider than it. That leaves 6 mm
        // showing on each side; at the tyre's width or less it would be hidden inside.
        Part(wheel, "Rim", _meshes.Cylinder, rimMaterial, Vector3.Zero, new Vector3(2f * r * 0.74f, width + 0.012f, 2f * r * 0.74f), across);
        Part(wheel, "Hub", _meshes.Cylinder, _paint.Chrome, Vector3.Zero, new Vector3(0.09f, width + 0.05f, 0.09f), across);

        // Three bars through the hub so the spin shows.
        for (var i = 0; i < 3; i++)
        {
            // Steps of 60 degrees are enough, since each bar crosses the whole wheel: three bars
            // read as six spokes. They are 20 mm wider than the tyre, so they also stand out past
            // the rim, and reach 0.70 of the diameter against the rim's 0.74.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * MathF.PI / 3f);
            Part(wheel, "Spoke", _meshes.Cube, _paint.Engine, Vector3.Zero, new Vector3(width + 0.02f, 2f * r * 0.7f, 0.035f), turn);
        }

        if (front)
        {
            // Puts the disc 30 mm outside the tyre's left face (-X), just where the hub ends,
            // since the hub reaches 25 mm past the tyre.
            var side = (width * 0.5f) + 0.03f;
            Part(wheel, "BrakeDisc", _meshes.Cylinder, _paint.Chrome, new Vector3(-side, 0f, 0f), new Vector3(r * 1.15f, 0.012f, r * 1.15f), across);
        }
    }

    /// <summary>
    /// Builds what turns with the steering. The origin is the steering head, -Y runs down the fork
    /// to the axle at -ForkLength, and +Z points back towards the rider.
    /// </summary>
    private void BuildFork()
    {
        var pivot = SteerPivot;
        // Half the tyre plus 50 mm, which sets the fork legs either side of the wheel. Commuter
        // gives 0.05 + 0.05 = 0.10. The clamps and clip-ons use the same value so that they meet
        // the legs.
        var legX = (_g.TyreWidth * 0.5f) + 0.05f;
        var bottom = -_g.ForkLength;
        foreach (var x in new[] { -legX, legX })
        {
            // Each leg is two tubes meeting at 45% of the fork's length, the lower one thicker.
            // For Commuter the joint is at y -0.324 and the leg stops at -0.70, 20 mm short of the
            // axle.
            Tube(pivot, "ForkUpper", _paint.Chrome, new Vector3(x, 0.04f, 0f), new Vector3(x, bottom * 0.45f, 0f), 0.034f);
            Tube(pivot, "ForkLower", _paint.Frame, new Vector3(x, bottom * 0.45f, 0f), new Vector3(x, bottom + 0.02f, 0f), 0.044f);
        }

        Box(pivot, "TopClamp", _paint.Frame, new Vector3(0f, 0.04f, 0f), new Vector3((2f * legX) + 0.08f, 0.045f, 0.09f));
        Box(pivot, "BottomClamp", _paint.Frame, new Vector3(0f, -0.12f, 0f), new Vector3((2f * legX) + 0.08f, 0.045f, 0.09f));

        // Mudguard: hugging the tyre on road bikes, high under the clamp on the trail bike.
        if (Style == BikeModelStyle.Trail)
        {
            Box(pivot, "FrontMudguard", _paint.Primary, new Vector3(0f, -0.2f, -0.08f), new Vector3(_g.TyreWidth + 0.06f, 0.03f, 0.62f), Rot(-4f, 0f, 0f));
        }
        else
        {
            // The guard's height, bottom + R + 0.06, is counted up the fork from the axle: one
            // wheel radius reaches the tread and 60 mm more clears it. Commuter gives -0.72 + 0.29
            // + 0.06 = -0.37.
            var depth = Style == BikeModelStyle.Cruiser ? 0.72f : 0.46f;
            Box(pivot, "FrontMudguard", Style == BikeModelStyle.Cruiser ? _paint.Primary : _paint.Secondary, new Vector3(0f, bottom + R + 0.06f, 0.02f), new Vector3(_g.TyreWidth + 0.05f, 0.035f, depth));
            if (Style == BikeModelStyle.Cruiser)
            {
                // A deep valanced guard: skirts down both sides of the tyre.
                foreach (var x in new[] { -1f, 1f })
                {
                    // Centred 80 mm below the guard and 0.16 m high, so the skirt's top edge meets
                    // the guard and its lower edge covers the tyre's outer 100 mm.
                    Box(pivot, "MudguardSkirt", _paint.Primary, new Vector3(x * ((_g.TyreWidth * 0.5f) + 0.03f), bottom + R - 0.02f, 0.02f), new Vector3(0.02f, 0.16f, depth * 0.85f));
                }
            }
        }

        // Handlebars, grips, mirrors.
        var barY = _g.BarRise;
        // Positive reach brings the bars back to the rider. BarRise may be negative, as on Sport
        // (-0.01) and Hyper (-0.03), which puts the grips below the steering head.
        var barZ = _g.BarReach;
        var halfBar = _g.BarWidth * 0.5f;
        if (Style is BikeModelStyle.Sport or BikeModelStyle.Hyper)
        {
            // Clip-ons: two short bars from the fork tops.
            foreach (var x in new[] { -1f, 1f })
            {
                // Starts at the fork leg rather than the centre line, so each side is a separate
                // bar and no riser is needed.
                Tube(pivot, "ClipOn", _paint.Frame, new Vector3(x * legX, 0.02f, 0f), new Vector3(x * halfBar, barY, barZ), 0.018f);
            }
        }
        else
        {
            Tube(pivot, "Riser", _paint.Frame, new Vector3(0f, 0.05f, 0f), new Vector3(0f, barY, barZ), 0.022f);
            // The extra z, 0.08 on Cruiser and 0.02 otherwise, is repeated for the grips below and
            // for the hands in BuildRider. Change all three together, or the rider's gloves leave
            // the bar.
            Tube(pivot, "Handlebar", _paint.Frame, new Vector3(-halfBar, barY, barZ + (Style == BikeModelStyle.Cruiser ? 0.08f : 0.02f)), new Vector3(halfBar, barY, barZ + (Style == BikeModelStyle.Cruiser ? 0.08f : 0.02f)), 0.016f);
        }

        foreach (var x in new[] { -1f, 1f })
        {
            // The grip reaches from 60 mm inside this point to 50 mm outside it, so it ends level
            // with the bar. With Commuter's half width of 0.33 it covers 0.22 to 0.33.
            var grip = new Vector3(x * (halfBar - 0.05f), barY, barZ + (Style == BikeModelStyle.Cruiser ? 0.08f : 0.02f));
            Tube(pivot, "Grip", _paint.Seat, grip - new Vector3(x * 0.06f, 0f, 0f), grip + new Vector3(x * 0.05f, 0f, 0f), 0.022f);
            // Leaves mirrors to Commuter, Trail, Cruiser and Naked. The stem starts 80 mm inside
            // the grip's centre, clear of the grip's inner end at 60 mm.
            if (Style is not (BikeModelStyle.Sport or BikeModelStyle.Hyper or BikeModelStyle.Tourer or BikeModelStyle.Interceptor))
            {
                var stem = grip + new Vector3(x * -0.08f, 0f, 0f);
                Tube(pivot, "MirrorStem", _paint.Frame, stem, stem + new Vector3(x * 0.06f, 0.2f, -0.02f), 0.008f);
                Box(pivot, "Mirror", _paint.Frame, stem + new Vector3(x * 0.07f, 0.23f, -0.02f), new Vector3(0.11f, 0.065f, 0.02f));
            }

            if (Style == BikeModelStyle.Trail)
            {
                Box(pivot, "HandGuard", _paint.Primary, grip + new Vector3(x * 0.02f, 0.02f, -0.07f), new Vector3(0.14f, 0.08f, 0.02f));
            }
        }

        // Round fork-mounted headlamp on the unfaired bikes.
        if (Style is BikeModelStyle.Naked or BikeModelStyle.Cruiser or BikeModelStyle.Trail)
        {
            var lampRadius = Style == BikeModelStyle.Cruiser ? 0.1f : 0.085f;
            // Turns the upright cylinder to lie along Z, so its round end faces forward and its y
            // size becomes the lamp's depth.
            var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            Part(pivot, "HeadlampShell", _meshes.Cylinder, _paint.Chrome, new Vector3(0f, -0.07f, -0.13f), new Vector3(2f * lampRadius + 0.02f, 0.1f, 2f * lampRadius + 0.02f), along);
            // The shell's front face is at z -0.18. This 12 mm disc is centred at -0.185, so most
            // of its thickness stands in front of the shell and it is not buried. Its diameter is
            // 20 mm smaller, which leaves a chrome ring.
            Part(pivot, "Headlamp", _meshes.Cylinder, _paint.Headlamp, new Vector3(0f, -0.07f, -0.185f), new Vector3(2f * lampRadius, 0.012f, 2f * lampRadius), along);
        }
    }

    /// <summary>
    /// Works in model space, so none of this turns with the bars. Heights are counted from the
    /// wheel radius for the engine and from SeatHeight for the seat end, so both follow the style's
    /// proportions.
    /// </summary>
    private void BuildFrameAndEngine()
    {
        var model = Model;
        var head = _g.SteeringHead;
        var seatBack = _g.SeatBack;
        Tube(model, "FrameSpine", _paint.Frame, head, new Vector3(0f, _g.SeatHeight - 0.08f, seatBack - 0.08f), 0.045f);
        // Ends inside the crankcase, which fills y from R - 0.07 to R + 0.23 and z from -0.26 to
        // 0.22, so the open end of the tube is not seen. The exhaust headers start at the same
        // height and depth for the same effect.
        Tube(model, "FrameDown", _paint.Frame, head + new Vector3(0f, -0.05f, 0f), new Vector3(0f, R - 0.02f, -0.22f), 0.035f);
        foreach (var x in new[] { -0.11f, 0.11f })
        {
            // Runs from inside the crankcase to the rear axle's height and depth, one arm on each
            // side of the centre line.
            Tube(model, "Swingarm", Style == BikeModelStyle.Cruiser ? _paint.Chrome : _paint.Frame, new Vector3(x, R + 0.1f, 0.16f), new Vector3(x, R, HalfBase), 0.03f);
        }

        Tube(model, "Shock", _paint.Chrome, new Vector3(0f, R + 0.12f, 0.32f), new Vector3(0f, _g.SeatHeight - 0.12f, 0.14f), 0.03f);

        // The engine: a crankcase with a cylinder block above, V-twin pots on the cruiser.
        var engineY = R + 0.08f;
        // The block, fins and crankcase are all sized from this width, so a change here keeps them
        // in step. The fixed x offsets of the exhaust start (0.12) and swingarms (0.11) must stay
        // below half of it, 0.15 on Commuter, to begin inside the case.
        var engineWidth = Style == BikeModelStyle.Commuter ? 0.3f : 0.38f;
        Box(model, "Crankcase", _paint.Engine, new Vector3(0f, engineY, -0.02f), new Vector3(engineWidth, 0.3f, 0.48f));
        if (Style == BikeModelStyle.Cruiser)
        {
            // The two pots tilt 28 degrees in opposite directions, which opens a V of 56 degrees
            // between them.
            Part(model, "FrontCylinder", _meshes.Cylinder, _paint.Chrome, new Vector3(0f, engineY + 0.26f, -0.14f), new Vector3(0.19f, 0.3f, 0.19f), Rot(-28f, 0f, 0f));
            Part(model, "RearCylinder", _meshes.Cylinder, _paint.Chrome, new Vector3(0f, engineY + 0.26f, 0.1f), new Vector3(0.19f, 0.3f, 0.19f), Rot(28f, 0f, 0f));
            Part(model, "AirFilter", _meshes.Cylinder, _paint.Chrome, new Vector3(0.17f, engineY + 0.24f, -0.02f), new Vector3(0.2f, 0.05f, 0.2f), Rot(0f, 0f, 90f));
        }
        else
        {
            Box(model, "CylinderBlock", _paint.Engine, new Vector3(0f, engineY + 0.22f, -0.13f), new Vector3(engineWidth + 0.04f, 0.2f, 0.26f), Rot(-18f, 0f, 0f));
            if (Style is BikeModelStyle.Naked or BikeModelStyle.Trail)
            {
                for (var i = 0; i < 3; i++)
                {
                    // Fins are 30 mm wider than the block, so 15 mm shows on each side. Each one
                    // is 50 mm higher and 20 mm further back than the last, and shares the block's
                    // 18 degree tilt.
                    Box(model, "CoolingFin", _paint.Chrome, new Vector3(0f, engineY + 0.16f + (i * 0.05f), -0.18f + (i * 0.02f)), new Vector3(engineWidth + 0.07f, 0.012f, 0.24f), Rot(-18f, 0f, 0f));
                }
            }
        }

        if (Style is BikeModelStyle.Naked or BikeModelStyle.Sport or BikeModelStyle.Hyper or BikeModelStyle.Interceptor)
        {
            Box(model, "Radiator", _paint.Frame, new Vector3(0f, engineY + 0.3f, -0.34f), new Vector3(0.36f, 0.28f, 0.05f), Rot(-15f, 0f, 0f));
        }

        // Footpegs.
        foreach (var x in new[] { -1f, 1f })
        {
            if (Style == BikeModelStyle.Cruiser)
            {
                // Floorboards and pegs take their place from FootZ and FootHeight, the same values
                // that place the rider's boots. A peg's top is at FootHeight - 0.025 and the
                // boot's sole at FootHeight - 0.035, so the foot touches the peg.
                Box(model, "Floorboard", _paint.Chrome, new Vector3(x * 0.27f, _g.FootHeight - 0.06f, _g.FootZ), new Vector3(0.12f, 0.025f, 0.3f));
            }
            else
            {
                Tube(model, "Footpeg", _paint.Chrome, new Vector3(x * 0.14f, _g.FootHeight - 0.04f, _g.FootZ + 0.03f), new Vector3(x * 0.26f, _g.FootHeight - 0.04f, _g.FootZ + 0.03f), 0.015f);
            }
        }
    }

    private void BuildTankSeatAndTail()
    {
        var model = Model;
        var head = _g.SteeringHead;
        var seatY = _g.SeatHeight;

        // The tank lies along the top tube, from the steering head down (or up) to the front of the seat.
        var front = new Vector3(0f, head.Y - 0.04f, head.Z + 0.07f);
        var back = new Vector3(0f, seatY - 0.03f, _g.SeatFront + 0.05f);
        // The tank is fitted between two points, so its length and slope follow from the style. On
        // Commuter the run is about -0.15 in y and 0.18 in z, giving a tank 0.24 m long pitched
        // about 39 degrees.
        var run = back - front;
        var tankLength = run.Length();
        // Rotating +Z about +X by a positive angle lowers it, so the y term is negated: a seat
        // lower than the steering head gives a positive pitch and the tank's rear end points down
        // at the seat.
        var pitch = MathF.Atan2(-run.Y, run.Z);
        var tankRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        var tankHeight = Style == BikeModelStyle.Commuter ? 0.12f : _g.TankHeight + 0.06f;
        var tankWidth = Style == BikeModelStyle.Commuter ? 0.24f : Style == BikeModelStyle.Cruiser ? 0.36f : 0.4f;
        var tankUp = Vector3.Transform(Vector3.UnitY, tankRotation);
        // Raises the tank along its own up direction, not the world's, by 30% of its height. The
        // line between the two points then passes through its lower part, with 20% of the height
        // hanging below.
        var tankCentre = ((front + back) * 0.5f) + (tankUp * tankHeight * 0.3f);
        // Tapered's arguments are shares of the part's size: the top is 72% as wide and 84% as
        // long as the base, moved back 4% of the length, with its front edge lowered by 6% of the
        // height.
        Part(model, "Tank", _meshes.Tapered(0.72f, 0.84f, 0.04f, 0.06f), _paint.Primary, tankCentre, new Vector3(tankWidth, tankHeight, tankLength), tankRotation);
        Box(model, "TankStripe", _paint.Accent, tankCentre - (tankUp * tankHeight * 0.12f), new Vector3(tankWidth + 0.012f, 0.04f, tankLength * 0.8f), tankRotation);
        // Half the height up reaches the tank's top face, and the step against the tank's own +Z
        // moves the cap 12% of the length forward.
        Box(model, "TankCap", _paint.Chrome, tankCentre + (tankUp * tankHeight * 0.5f) - (Vector3.Transform(Vector3.UnitZ, tankRotation) * tankLength * 0.12f), new Vector3(0.07f, 0.015f, 0.07f), tankRotation);

        // Seat, with a rider's step on the sport bikes and a backrest on the cruiser.
        var seatLength = _g.SeatLength;
        Part(model, "Seat", _meshes.Tapered(0.86f, 0.9f, 0f), Style == BikeModelStyle.Cruiser ? _paint.Leather : _paint.Seat, new Vector3(0f, seatY - 0.035f, _g.SeatZ), new Vector3(0.32f, 0.09f, seatLength));
        // The panels' top is at seatY - 0.08, exactly the seat's underside (0.035 + 0.045 below
        // seatY), so no gap shows. A top width of 1.1 flares them outwards to 0.33 m, and the
        // stripe at 0.34 m still stands proud.
        Part(model, "SidePanels", _meshes.Tapered(1.1f, 0.95f, 0.04f), _paint.Secondary, new Vector3(0f, seatY - 0.18f, _g.SeatZ + 0.02f), new Vector3(0.3f, 0.2f, seatLength * 0.85f));
        Box(model, "SideStripe", _paint.Accent, new Vector3(0f, seatY - 0.18f, _g.SeatZ + 0.02f), new Vector3(0.34f, 0.035f, seatLength * 0.7f));

        var tailStart = _g.SeatBack;
        if (Style is BikeModelStyle.Sport or BikeModelStyle.Hyper)
        {
            // The negative front drop raises the hump's front top edge instead of lowering it, by
            // 10% of the 0.18 m height. The hump ends 0.33 m behind the seat, which is where the
            // tail light is set.
            Part(model, "TailHump", _meshes.Tapered(0.6f, 0.7f, 0.12f, -0.1f), _paint.Primary, new Vector3(0f, seatY + 0.02f, tailStart + 0.16f), new Vector3(0.28f, 0.18f, 0.34f));
            Box(model, "TailLight", _paint.TailLamp, new Vector3(0f, seatY + 0.02f, tailStart + 0.34f), new Vector3(0.16f, 0.05f, 0.03f));
            Box(model, "Hugger", _paint.Frame, new Vector3(0f, R + 0.32f, HalfBase - 0.18f), new Vector3(_g.TyreWidth + 0.04f, 0.025f, 0.36f), Rot(20f, 0f, 0f));
            Box(model, "Plate", _paint.Plate, new Vector3(0f, seatY - 0.14f, tailStart + 0.38f), new Vector3(0.18f, 0.12f, 0.01f), Rot(-20f, 0f, 0f));
        }
        else
        {
            var tailLength = Style == BikeModelStyle.Cruiser ? 0.5f : 0.42f;
            // Cruiser's guard is placed from the wheel, to sit low over the tyre; the others hang
            // under the seat, so they follow SeatHeight.
            var guardY = Style == BikeModelStyle.Cruiser ? R + 0.2f : seatY - 0.1f;
            Box(model, "RearMudguard", Style == BikeModelStyle.Cruiser ? _paint.Primary : _paint.Secondary, new Vector3(0f, guardY, tailStart + (tailLength * 0.42f)), new Vector3(Style == BikeModelStyle.Cruiser ? _g.TyreWidth + 0.08f : 0.2f, 0.04f, tailLength), Rot(Style == BikeModelStyle.Cruiser ? 25f : 12f, 0f, 0f));
            // Estimates the point where the lamp and plate hang from the guard's slope: for 12
            // degrees and 0.42 m it lies 0.079 m below guardY. The 25 and 12 degrees repeat the
            // guard's own rotation and must be changed with it.
            var end = new Vector3(0f, guardY - (MathF.Sin(MathUtil.ToRadians(Style == BikeModelStyle.Cruiser ? 25f : 12f)) * tailLength * 0.9f), tailStart + (tailLength * 0.86f));
            Box(model, "TailLight", _paint.TailLamp, end + new Vector3(0f, 0.04f, 0f), new Vector3(0.15f, 0.06f, 0.05f));
            Box(model, "Plate", _paint.Plate, end + new Vector3(0f, -0.06f, 0.02f), new Vector3(0.2f, 0.13f, 0.01f));
        }
    }

    /// <summary>
    /// Pipes run down the right side (+X), except Hyper's pair, which is centred. Where a header
    /// leads into a muffler, the muffler starts 20 mm before the header ends, so the joint has no
    /// gap.
    /// </summary>
    private void BuildExhaust()
    {
        var model = Model;
        var start = new Vector3(0.12f, R - 0.02f, -0.22f);
        switch (Style)
        {
            case BikeModelStyle.Sport:
                Tube(model, "Header", _paint.Chrome, start, new Vector3(0.16f, R - 0.04f, 0.16f), 0.035f);
                Tube(model, "Muffler", _paint.Engine, new Vector3(0.17f, R - 0.02f, 0.14f), new Vector3(0.2f, R + 0.1f, 0.46f), 0.06f);
                break;
            case BikeModelStyle.Hyper:
                // Twin pipes out under the tail.
                foreach (var x in new[] { -0.07f, 0.07f })
                {
                    Tube(model, "Header", _paint.Chrome, new Vector3(x, R - 0.02f, -0.22f), new Vector3(x, R + 0.12f, 0.3f), 0.03f);
                    Tube(model, "Muffler", _paint.Chrome, new Vector3(x, _g.SeatHeight - 0.12f, _g.SeatBack - 0.05f), new Vector3(x, _g.SeatHeight - 0.06f, _g.SeatBack + 0.3f), 0.045f);
                }

                break;
            case BikeModelStyle.Cruiser:
                // Two long shotgun pipes down the right.
                for (var i = 0; i < 2; i++)
                {
                    // The second pipe is 0.11 m above the first. With a radius of 0.042 that
                    // leaves 26 mm between them.
                    var y = R - 0.02f + (i * 0.11f);
                    Tube(model, "Pipe", _paint.Chrome, new Vector3(0.2f, y, -0.2f), new Vector3(0.24f, y + 0.04f, HalfBase + 0.25f), 0.042f);
                }

                break;
            case BikeModelStyle.Trail:
                Tube(model, "Header", _paint.Chrome, start, new Vector3(0.17f, R + 0.22f, 0.2f), 0.03f);
                Tube(model, "Muffler", _paint.Chrome, new Vector3(0.17f, R + 0.24f, 0.18f), new Vector3(0.19f, _g.SeatHeight - 0.08f, _g.SeatBack + 0.08f), 0.055f);
                break;
            // Serves Commuter, Tourer, Naked and Interceptor, with a thinner muffler on Commuter.
            default:
                var muffler = Style == BikeModelStyle.Commuter ? 0.05f : 0.065f;
                Tube(model, "Header", _paint.Chrome, start, new Vector3(0.17f, R + 0.02f, 0.12f), 0.032f);
                Tube(model, "Muffler", _paint.Chrome, new Vector3(0.18f, R + 0.02f, 0.1f), new Vector3(0.21f, R + 0.16f, HalfBase + 0.12f), muffler);
                break;
        }
    }

    /// <summary>
    /// Adds the parts that set one style apart. There is no default case, so a style not listed
    /// here simply gets nothing extra. A style that uses neither FrontFairing nor FrontCowl has no
    /// front flashers from here and must be named in BuildLightBar's list.
    /// </summary>
    private void BuildStyleParts()
    {
        switch (Style)
        {
            case BikeModelStyle.Commuter:
                LegShield();
                Screen(new Vector3(0f, _g.SteeringHead.Y + 0.2f, _g.SteeringHead.Z - 0.02f), new Vector3(0.34f, 0.26f, 0.012f), -18f);
                FrontCowl(new Vector3(0.34f, 0.24f, 0.24f), withLamp: true);
                // BuildLightBar stands the mast on this box using fixed numbers that match its
                // height, so a new size here, or for Tourer below, needs new numbers there.
                TopBox(new Vector3(0.36f, 0.27f, 0.34f));
                break;
            case BikeModelStyle.Trail:
                Box(Model, "Beak", _paint.Secondary, _g.SteeringHead + new Vector3(0f, -0.1f, -0.2f), new Vector3(0.16f, 0.04f, 0.24f), Rot(-20f, 0f, 0f));
                Screen(_g.SteeringHead + new Vector3(0f, 0.2f, -0.12f), new Vector3(0.24f, 0.2f, 0.012f), -22f);
                SideCases(new Vector3(0.14f, 0.28f, 0.38f), 0.26f, _paint.Secondary);
                Box(Model, "SumpGuard", _paint.Chrome, new Vector3(0f, R - 0.1f, -0.04f), new Vector3(0.3f, 0.02f, 0.44f));
                break;
            case BikeModelStyle.Cruiser:
                Screen(_g.SteeringHead + new Vector3(0f, 0.27f, -0.16f), new Vector3(0.58f, 0.44f, 0.012f), -12f);
                CrashBars(_paint.Chrome, 0.3f);
                Saddlebags();
                Box(Model, "Backrest", _paint.Leather, new Vector3(0f, _g.SeatHeight + 0.2f, _g.SeatBack + 0.06f), new Vector3(0.26f, 0.3f, 0.06f), Rot(12f, 0f, 0f));
                break;
            case BikeModelStyle.Tourer:
                FrontFairing(new Vector3(0.62f, 0.46f, 0.5f), withLowers: true);
                Screen(_g.SteeringHead + new Vector3(0f, 0.3f, -0.07f), new Vector3(0.5f, 0.4f, 0.012f), -26f);
                Panniers(new Vector3(0.2f, 0.34f, 0.5f), 0.33f, chequered: true);
                TopBox(new Vector3(0.42f, 0.3f, 0.38f));
                CrashBars(_paint.Chrome, 0.34f);
                break;
            case BikeModelStyle.Naked:
                Box(Model, "Flyscreen", _paint.Primary, _g.SteeringHead + new Vector3(0f, 0.06f, -0.2f), new Vector3(0.22f, 0.14f, 0.03f), Rot(-25f, 0f, 0f));
                Box(Model, "BellyPan", _paint.Secondary, new Vector3(0f, R - 0.06f, -0.04f), new Vector3(0.34f, 0.06f, 0.4f));
                break;
            case BikeModelStyle.Sport:
                FrontFairing(new Vector3(0.46f, 0.4f, 0.5f), withLowers: true);
                Screen(_g.SteeringHead + new Vector3(0f, 0.2f, -0.12f), new Vector3(0.3f, 0.2f, 0.012f), -48f);
                break;
            case BikeModelStyle.Interceptor:
                FrontFairing(new Vector3(0.56f, 0.44f, 0.48f), withLowers: false);
                Screen(_g.SteeringHead + new Vector3(0f, 0.25f, -0.1f), new Vector3(0.42f, 0.3f, 0.012f), -32f);
                Panniers(new Vector3(0.17f, 0.3f, 0.46f), 0.3f, chequered: false);
                CrashBars(_paint.Frame, 0.32f);
                break;
            case BikeModelStyle.Hyper:
                FrontFairing(new Vector3(0.48f, 0.4f, 0.54f), withLowers: true);
                Screen(_g.SteeringHead + new Vector3(0f, 0.18f, -0.14f), new Vector3(0.3f, 0.18f, 0.012f), -52f);
                foreach (var x in new[] { -1f, 1f })
                {
                    Box(Model, "Winglet", _paint.Secondary, _g.SteeringHead + new Vector3(x * 0.3f, -0.14f, -0.2f), new Vector3(0.16f, 0.02f, 0.16f), Rot(0f, x * 14f, x * -12f));
                }

                break;
        }
    }

    /// <summary>
    /// Everything here is a child of Model, so a fairing's headlamps keep pointing along the bike
    /// while the fork-mounted lamp of the unfaired styles turns with the bars.
    /// </summary>
    private void FrontFairing(Vector3 size, bool withLowers)
    {
        var head = _g.SteeringHead;
        var centre = head + new Vector3(0f, -0.1f, -0.12f);
        // The top is 62% as wide and half as deep as the base, moved back by 20% of the depth with
        // its front edge dropped, which makes a nose that slopes. The stripes are sized from the
        // full base width, so they stand out of the narrowing sides.
        Part(Model, "Fairing", _meshes.Tapered(0.62f, 0.5f, 0.2f, 0.18f), _paint.Primary, centre, size);
        Box(Model, "FairingStripe", _paint.Secondary, centre + new Vector3(0f, -size.Y * 0.22f, 0.02f), new Vector3(size.X + 0.012f, size.Y * 0.2f, size.Z * 0.85f));
        Box(Model, "FairingAccent", _paint.Accent, centre + new Vector3(0f, -size.Y * 0.06f, 0.02f), new Vector3(size.X + 0.014f, 0.03f, size.Z * 0.8f));
        foreach (var x in new[] { -1f, 1f })
        {
            var lamp = centre + new Vector3(x * 0.09f, -0.04f, -(size.Z * 0.5f) + 0.02f);
            // The bezel sits 12 mm behind the lamp and is larger by 30 mm in width and 25 mm in
            // height, so it shows as a dark frame round it.
            Box(Model, "LampBezel", _paint.Frame, lamp + new Vector3(0f, 0f, 0.012f), new Vector3(0.14f, 0.085f, 0.04f), Rot(-20f, 0f, 0f));
            Box(Model, "Headlamp", _paint.Headlamp, lamp, new Vector3(0.11f, 0.06f, 0.04f), Rot(-20f, 0f, 0f));
        }

        if (withLowers)
        {
            var lowerCentre = new Vector3(0f, R + 0.22f, -0.1f);
            // Has a fixed size and does not follow the size argument. Its top widens to 0.44 x
            // 1.05 = 0.462 m, so the stripe's 0.47 m leaves 4 mm proud on each side.
            Part(Model, "LowerFairing", _meshes.Tapered(1.05f, 0.8f, -0.08f), _paint.Secondary, lowerCentre, new Vector3(0.44f, 0.36f, 0.68f));
            Box(Model, "LowerStripe", _paint.Accent, lowerCentre + new Vector3(0f, 0.05f, 0f), new Vector3(0.47f, 0.04f, 0.6f));
        }

        // Front flashers either side of the lamps.
        FrontFlashers(centre + new Vector3(0f, 0.06f, -(size.Z * 0.5f) + 0.04f), size.X * 0.42f);
    }

    private void FrontCowl(Vector3 size, bool withLamp)
    {
        var centre = _g.SteeringHead + new Vector3(0f, 0.02f, -0.12f);
        Part(Model, "Cowl", _meshes.Tapered(0.8f, 0.6f, 0.12f, 0.1f), _paint.Primary, centre, size);
        if (withLamp)
        {
            Box(Model, "Headlamp", _paint.Headlamp, centre + new Vector3(0f, -0.03f, -(size.Z * 0.5f) - 0.005f), new Vector3(0.16f, 0.08f, 0.02f));
        }

        FrontFlashers(centre + new Vector3(0f, 0.07f, -(size.Z * 0.5f)), size.X * 0.4f);
    }

    private void LegShield()
    {
        var head = _g.SteeringHead;
        Part(Model, "LegShield", _meshes.Tapered(0.7f, 1f, 0f), _paint.Secondary, new Vector3(0f, head.Y - 0.3f, head.Z + 0.12f), new Vector3(0.5f, 0.5f, 0.08f), Rot(-10f, 0f, 0f));
        // Sits 40 mm ahead of the shield and is 20 mm deeper, so it comes out through the front
        // face; centred on the shield, it would barely show.
        Box(Model, "ShieldStripe", _paint.Accent, new Vector3(0f, head.Y - 0.32f, head.Z + 0.08f), new Vector3(0.46f, 0.06f, 0.1f), Rot(-10f, 0f, 0f));
    }

    /// <summary>
    /// Red goes left (-X) and blue right, the same order as on the light bar, and both take the
    /// paints that BuildLightBar also hands to PoliceLights.
    /// </summary>
    private void FrontFlashers(Vector3 centre, float halfSpread)
    {
        Box(Model, "FrontRedLamp", _paint.RedLamp, centre + new Vector3(-halfSpread, 0f, 0f), new Vector3(0.07f, 0.06f, 0.04f));
        Box(Model, "FrontBlueLamp", _paint.BlueLamp, centre + new Vector3(halfSpread, 0f, 0f), new Vector3(0.07f, 0.06f, 0.04f));
    }

    private void Screen(Vector3 centre, Vector3 size, float tiltDegrees)
    {
        Box(Model, "Windscreen", _paint.Glass, centre, size, Rot(tiltDegrees, 0f, 0f));
        // The offset to the glass's lower edge is turned by the same tilt before it is added.
        // Without that, the strip would sit straight below the centre and part from the edge of a
        // steeply tilted screen.
        Box(Model, "ScreenFrame", _paint.Frame, centre + Vector3.Transform(new Vector3(0f, -size.Y * 0.5f, 0.01f), Rot(tiltDegrees, 0f, 0f)), new Vector3(size.X, 0.025f, 0.03f), Rot(tiltDegrees, 0f, 0f));
    }

    private void TopBox(Vector3 size)
    {
        // Half sizes are added so the box grows up and back from a fixed corner: its underside
        // stays 20 mm below SeatHeight and its front 20 mm behind the seat, whatever its size.
        var centre = new Vector3(0f, _g.SeatHeight + (size.Y * 0.5f) - 0.02f, _g.SeatBack + (size.Z * 0.5f) + 0.02f);
        Box(Model, "TopBox", _paint.Primary, centre, size);
        Box(Model, "TopBoxStripe", _paint.PoliceBlue, centre + new Vector3(0f, -size.Y * 0.18f, 0f), new Vector3(size.X + 0.012f, size.Y * 0.2f, size.Z + 0.012f));
        Box(Model, "TopBoxReflector", _paint.TailLamp, centre + new Vector3(0f, size.Y * 0.12f, (size.Z * 0.5f) + 0.006f), new Vector3(size.X * 0.6f, 0.035f, 0.01f));
    }

    private void Panniers(Vector3 size, float offset, bool chequered)
    {
        foreach (var x in new[] { -1f, 1f })
        {
            var centre = new Vector3(x * offset, R + 0.3f, HalfBase - 0.12f);
            Box(Model, "Pannier", _paint.Primary, centre, size);
            if (chequered)
            {
                // Battenburg chequers: blue and yellow blocks along the outer face.
                var blocks = 4;
                for (var i = 0; i < blocks; i++)
                {
                    // Centre of block i along the case. With a length of 0.5 m and four blocks,
                    // the centres fall at -0.1875, -0.0625, 0.0625 and 0.1875 from the middle, so
                    // the blocks touch without overlapping.
                    var z = centre.Z - (size.Z * 0.5f) + ((i + 0.5f) * size.Z / blocks);
                    var top = i % 2 == 0 ? _paint.PoliceBlue : _paint.Chequer;
                    var bottom = i % 2 == 0 ? _paint.Chequer : _paint.PoliceBlue;
                    // The rows are each 0.3 of the height, centred at +0.16 and -0.14, so they
                    // meet at +0.01. Centring a 12 mm block on the outer face leaves 6 mm of it
                    // standing out.
                    Box(Model, "Chequer", top, new Vector3(centre.X + (x * size.X * 0.5f), centre.Y + (size.Y * 0.16f), z), new Vector3(0.012f, size.Y * 0.3f, size.Z / blocks));
                    Box(Model, "Chequer", bottom, new Vector3(centre.X + (x * size.X * 0.5f), centre.Y - (size.Y * 0.14f), z), new Vector3(0.012f, size.Y * 0.3f, size.Z / blocks));
                }
            }
            else
            {
                Box(Model, "PannierStripe", _paint.Secondary, centre + new Vector3(x * size.X * 0.5f, 0f, 0f), new Vector3(0.012f, size.Y * 0.3f, size.Z));
            }
        }
    }

    private void SideCases(Vector3 size, float offset, Material material)
    {
        foreach (var x in new[] { -1f, 1f })
        {
            // The x sign mirrors the case, and also pushes the stripe below to the outer face on
            // either side.
            var centre = new Vector3(x * offset, R + 0.34f, HalfBase - 0.1f);
            Box(Model, "SideCase", material, centre, size);
            Box(Model, "CaseStripe", _paint.Accent, centre + new Vector3(x * size.X * 0.5f, 0.04f, 0f), new Vector3(0.012f, 0.05f, size.Z));
        }
    }

    private void Saddlebags()
    {
        foreach (var x in new[] { -1f, 1f })
        {
            var centre = new Vector3(x * 0.3f, R + 0.28f, HalfBase - 0.18f);
            Part(Model, "Saddlebag", _meshes.Tapered(0.9f, 0.85f, 0f), _paint.Secondary, centre, new Vector3(0.2f, 0.32f, 0.52f));
            // The bag's top is at +0.16 and the lid spans about +0.15 to +0.19, so the lid sinks
            // slightly into the bag and leaves no slit.
            Box(Model, "SaddlebagLid", _paint.Primary, centre + new Vector3(0f, 0.17f, 0f), new Vector3(0.2f, 0.035f, 0.5f));
            Box(Model, "SaddlebagStripe", _paint.Accent, centre + new Vector3(x * 0.1f, 0f, 0f), new Vector3(0.012f, 0.05f, 0.46f));
        }
    }

    private void CrashBars(Material material, float width)
    {
        var head = _g.SteeringHead;
        foreach (var x in new[] { -1f, 1f })
        {
            var top = new Vector3(x * 0.12f, head.Y - 0.12f, head.Z + 0.12f);
            // The widest point, shared by both tubes so that they join in a bend. The lower tube
            // then runs back in to a point inside the crankcase, which hides its end.
            var outer = new Vector3(x * width, R + 0.24f, -0.28f);
            var low = new Vector3(x * 0.16f, R - 0.02f, -0.12f);
            Tube(Model, "CrashBar", material, top, outer, 0.02f);
            Tube(Model, "CrashBar", material, outer, low, 0.02f);
        }
    }

    private void BuildLightBar()
    {
        // A mast off the rear carrier (on top of the top box when there is one), lamps across its head.
        var hasTopBox = Style is BikeModelStyle.Commuter or BikeModelStyle.Tourer;
        // With a top box, the mast's foot is level with the box's top: SeatHeight - 0.02 plus the
        // box height, so 0.30 gives 0.28 for Tourer and 0.27 gives 0.25 for Commuter.
        var baseY = hasTopBox ? _g.SeatHeight + (Style == BikeModelStyle.Tourer ? 0.28f : 0.25f) : _g.SeatHeight + 0.02f;
        var baseZ = hasTopBox ? _g.SeatBack + (Style == BikeModelStyle.Tourer ? 0.28f : 0.26f) : _g.SeatBack + (Style switch { BikeModelStyle.Sport or BikeModelStyle.Hyper => 0.14f, BikeModelStyle.Cruiser => 0.16f, _ => 0.06f });
        // The box already lifts the mast's foot, so a shorter mast is enough. Commuter's bar ends
        // at 0.78 + 0.25 + 0.2 = 1.23 m and Cruiser's at 0.66 + 0.02 + 0.6 = 1.28 m.
        var height = hasTopBox ? 0.2f : 0.6f;
        LightBar.Transform.LocalPosition = new Vector3(0f, baseY + height, baseZ);

        Tube(Model, "LightMast", _paint.Frame, new Vector3(0f, baseY, baseZ), new Vector3(0f, baseY + height, baseZ), 0.02f);
        Box(LightBar, "Bar", _paint.Frame, Vector3.Zero, new Vector3(0.5f, 0.07f, 0.1f));
        // The lamps are 0.19 m wide at 0.145 m from the centre, which leaves a 0.1 m gap in the
        // middle. They are deeper than the bar, so they show from front and back.
        Box(LightBar, "RedLamp", _paint.RedLamp, new Vector3(-0.145f, 0.035f, 0f), new Vector3(0.19f, 0.1f, 0.12f));
        Box(LightBar, "BlueLamp", _paint.BlueLamp, new Vector3(0.145f, 0.035f, 0f), new Vector3(0.19f, 0.1f, 0.12f));

        // These are the styles for which BuildStyleParts adds no flashers. Together the two places
        // give each listed style one front pair; adding a fairing to one of these would give it
        // two.
        if (Style is BikeModelStyle.Naked or BikeModelStyle.Cruiser or BikeModelStyle.Trail)
        {
            // No fairing to carry front flashers: small lamps either side of the headlamp.
            var pivot = SteerPivot;
            Box(pivot, "FrontRedLamp", _paint.RedLamp, new Vector3(-0.13f, -0.1f, -0.12f), new Vector3(0.06f, 0.05f, 0.05f));
            Box(pivot, "FrontBlueLamp", _paint.BlueLamp, new Vector3(0.13f, -0.1f, -0.12f), new Vector3(0.06f, 0.05f, 0.05f));
        }

        // Sets up the source without starting it, and passes it to PoliceLights below together
        // with the two lamp paints.
        var siren = LightBar.AddComponent<AudioSource>();
        siren.Channel = AudioChannel.Effects;
        siren.Loop = true;
        siren.Volume = 0.7f;
        siren.Clip = PoliceLights.SirenClip;

        var lights = LightBar.AddComponent<PoliceLights>();
        lights.RedLamp = _paint.RedLamp;
        lights.BlueLamp = _paint.BlueLamp;
        lights.Siren = siren;
        Lights = lights;
    }

    /// <summary>
    /// Poses the rider from hip to head and then limb by limb, using the same proportions that
    /// shaped the seat, bars and pegs. The pose is fixed in model space, so the hands fit the grips
    /// when the bars point straight ahead.
    /// </summary>
    private void BuildRider()
    {
        var rider = Rider;
        var lean = MathUtil.ToRadians(_g.TorsoLean);
        // Direction of the spine. A positive lean tips it towards -Z, forward: Sport's 38 degrees
        // gives about (0, 0.79, -0.62), while Cruiser's -6 sits the rider slightly back.
        var up = new Vector3(0f, MathF.Cos(lean), -MathF.Sin(lean));
        var hip = new Vector3(0f, _g.SeatHeight + 0.1f, _g.SeatZ + 0.04f);
        var shoulder = hip + (up * 0.5f);
        var neck = shoulder + (up * 0.07f);
        var head = neck + (up * 0.15f) + new Vector3(0f, 0.02f, -0.02f);

        // Torso in the jacket, a reflective band round it, the police-blue shoulders.
        var torso = Strut(rider, "Torso", _paint.HiVis, hip + (up * 0.02f), shoulder, new Vector2(0.38f, 0.24f));
        // A child of the scaled torso, so its numbers are shares of the torso: 1.04 and 1.06 make
        // it a little thicker than the jacket, and 0.1 is a tenth of the 0.48 m length. The yoke
        // works the same way and reaches just past the torso's end.
        Part(torso, "ReflectiveBand", _meshes.Cube, _paint.Reflective, new Vector3(0f, 0f, 0.1f), new Vector3(1.04f, 1.06f, 0.1f));
        Part(torso, "Yoke", _meshes.Cube, _paint.Uniform, new Vector3(0f, 0f, -0.42f), new Vector3(1.03f, 1.04f, 0.18f));
        Strut(rider, "Hips", _paint.Uniform, hip + new Vector3(0f, -0.06f, 0f), hip + new Vector3(0f, 0.06f, 0f), new Vector2(0.36f, 0.26f));
        Sphere(rider, "Neck", _paint.Uniform, neck, 0.07f);

        var helmet = Part(rider, "Helmet", _meshes.Sphere, _paint.Helmet, head, new Vector3(0.29f, 0.29f, 0.31f));
        // A thin slice of a sphere, also in shares of its parent. At 2.5% taller and longer than
        // the helmet, it breaks the surface only near the middle, as a line over the crown.
        Part(helmet, "HelmetStripe", _meshes.Sphere, _paint.PoliceBlue, Vector3.Zero, new Vector3(0.26f, 1.025f, 1.025f));
        var faceForward = Vector3.Normalize(new Vector3(0f, -0.1f, -1f));
        // Pushed 60 mm ahead with a half depth of 0.11, the visor reaches 0.17 m, past the
        // helmet's 0.155, so it shows in front. The facing direction is fixed and does not follow
        // the torso's lean.
        Part(rider, "Visor", _meshes.Sphere, _paint.Visor, head + (faceForward * 0.06f) + new Vector3(0f, -0.005f, 0f), new Vector3(0.24f, 0.13f, 0.22f));

        // Arms to the grips, elbows bent out and down.
        var tilt = _g.ForkTilt;
        var gripZ = _g.BarReach + (Style == BikeModelStyle.Cruiser ? 0.08f : 0.02f);
        foreach (var side in new[] { -1f, 1f })
        {
            // The grip is known in the steering pivot's space, but the rider hangs under Model, so
            // the point is turned by the fork's tilt and moved to the steering head. It lies 10 mm
            // inside the grip's centre and 10 mm above it.
            var hand = _g.SteeringHead + Vector3.Transform(new Vector3(side * ((_g.BarWidth * 0.5f) - 0.06f), _g.BarRise + 0.01f, gripZ), tilt);
            var shoulderJoint = shoulder + new Vector3(side * 0.2f, -0.04f, 0f);
            var reach = hand - shoulderJoint;
            // Halfway along the arm, then moved out, down and back, so the arm bends; the plain
            // midpoint would give a straight one.
            var elbow = shoulderJoint + (reach * 0.5f) + new Vector3(side * 0.08f, -0.06f, 0.04f);
            Strut(rider, "UpperArm", _paint.HiVis, shoulderJoint, elbow, new Vector2(0.11f, 0.11f));
            Strut(rider, "Forearm", _paint.Uniform, elbow, hand, new Vector2(0.09f, 0.09f));
            Sphere(rider, "Glove", _paint.Glove, hand, 0.06f);

            // Legs: thigh forward along the seat, shin down to the peg (or forward to the floorboard).
            var hipJoint = hip + new Vector3(side * 0.12f, -0.02f, 0f);
            var foot = new Vector3(side * 0.21f, _g.FootHeight, _g.FootZ);
            // Usually the knee goes 0.34 ahead of the foot or hip, whichever is further forward,
            // and at least 0.32 above the foot. Cruiser's feet are far forward at z -0.5, where
            // that rule would give -0.84, so its knee is placed from the hip instead, at -0.06.
            var knee = Style == BikeModelStyle.Cruiser
                ? new Vector3(side * 0.22f, _g.SeatHeight + 0.08f, hip.Z - 0.4f)
                : new Vector3(side * 0.2f, MathF.Max(hip.Y - 0.08f, foot.Y + 0.32f), MathF.Min(foot.Z, hip.Z) - 0.34f);
            Strut(rider, "Thigh", _paint.Uniform, hipJoint, knee, new Vector2(0.15f, 0.15f));
            // Ends 50 mm above the foot point, below the boot's top at 75 mm, so the shin
            // disappears into the boot.
            Strut(rider, "Shin", _paint.Uniform, knee, foot + new Vector3(0f, 0.05f, 0f), new Vector2(0.12f, 0.12f));
            Box(rider, "Boot", _paint.Glove, foot + new Vector3(0f, 0.02f, -0.05f), new Vector3(0.1f, 0.11f, 0.24f));
        }
    }

    /// <summary>
    /// Creates the object behind each visible piece. The meshes are about 1 m in size, so under an
    /// unscaled parent the scale is the size in metres; under a scaled part, such as the torso or
    /// helmet, position and scale are shares of that part.
    /// </summary>
    private GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var go = _runtime.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.Layers = CityLayers.Details;
        return go;
    }

    private GameObject Box(GameObject parent, string name, Material material, Vector3 centre, Vector3 size, Quaternion? rotation = null) =>
        Part(parent, name, _meshes.Cube, material, centre, size, rotation);

    private GameObject Sphere(GameObject parent, string name, Material material, Vector3 centre, float radius) =>
        Part(parent, name, _meshes.Sphere, material, centre, new Vector3(2f * radius));

    /// <summary>A round tube from one point to another.</summary>
    private GameObject Tube(GameObject parent, string name, Material material, Vector3 from, Vector3 to, float radius)
    {
        var axis = to - from;
        var length = axis.Length();
        // Turns the cylinder's Y axis onto the line between the points. Points closer than 0.01 mm
        // give no usable direction, so the division is skipped and the tube keeps its upright pose
        // with a length of 1 mm.
        var rotation = length > 1e-5f ? FromTo(Vector3.UnitY, axis / length) : Quaternion.Identity;
        return Part(parent, name, _meshes.Cylinder, material, (from + to) * 0.5f, new Vector3(2f * radius, MathF.Max(length, 0.001f), 2f * radius), rotation);
    }

    /// <summary>A square-section bar from one point to another (limbs, the torso); <paramref name="section"/> is its width and depth.</summary>
    private GameObject Strut(GameObject parent, string name, Material material, Vector3 from, Vector3 to, Vector2 section)
    {
        var axis = to - from;
        var length = MathF.Max(axis.Length(), 0.001f);
        var direction = axis / length;

        // The bar's local Z runs along it; keep its local X across the bike so limbs are not twisted.
        var up = MathF.Abs(direction.Y) > 0.9f ? -Vector3.UnitZ : Vector3.UnitY;
        var rotation = MathUtil.LookRotation(direction, up);
        return Part(parent, name, _meshes.Cube, material, (from + to) * 0.5f, new Vector3(section.X, section.Y, length), rotation);
    }

    /// <summary>
    /// Angles are in degrees about X, Y and Z in that order, unlike the CreateFromAxisAngle calls
    /// above, which take radians.
    /// </summary>
    private static Quaternion Rot(float pitch, float yaw, float roll) => MathUtil.FromEulerDegrees(new Vector3(pitch, yaw, roll));

    /// <summary>
    /// Shortest rotation between two directions; both must be unit vectors, since the dot product
    /// is read as the cosine of the angle. Turning Y onto X gives a dot of 0 and the axis -Z, so a
    /// quarter turn.
    /// </summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var dot = Vector3.Dot(from, to);
        // For nearly equal directions the cross product is close to zero and normalising it could
        // give NaN, so the rotation is left out.
        if (dot > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.99999f)
        {
            // Opposite directions have no cross product to use either. A half turn about X is
            // right for a from at right angles to X, which holds for the UnitY that Tube passes;
            // the fork legs, drawn from top to bottom, take this path.
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }
}
