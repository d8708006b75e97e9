/*
 * Turns each plan into one or more stacked boxes and records the result in city.Buildings. Build
 * picks the massing by style: a podium, shaft and crown for towers, a stepped pair for big
 * offices, and a single box otherwise. Part does the shared work for a box: body, cornice,
 * collider, and then for each of the four faces the shop fronts and windows. Window rows start at
 * the floorStart handed to Part and are dropped where a neighbour's plan covers them, so the
 * neighbours' list must be complete before Build is called. Heights inside are world heights with
 * the kerb included, while plan.Height is measured from the kerb.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.City;

/// <summary>
/// Turns building plans into baked boxes: body, plinth, cornice, roof clutter, shop fronts with awnings, and
/// windows as coloured quads, lit ones on the glowing window materials. Faces hidden behind a taller
/// neighbour across an alley get no windows below the neighbour's roof.
/// </summary>
internal static class BuildingBuilder
{
    /// <summary>
    /// Holds panes just in front of the wall; on the same plane the two would flicker.
    /// </summary>
    private const float WindowOffset = 0.05f;
    /// <summary>
    /// Part also takes this off the top it gives Windows, so no floor of windows runs up behind the
    /// cornice.
    /// </summary>
    private const float CorniceHeight = 0.45f;
    /// <summary>
    /// A snapped height is the ground floor, whole upper floors and 0.6 on top, which leaves room
    /// for the cornice. A residential 18 gives 13.4 / 3.1, rounded to 4 floors, so 4 + 12.4 + 0.6 =
    /// 17. The window loops step by the same floor heights, so SnapHeight and Windows must change
    /// together.
    /// </summary>
    private const float ResidentialGround = 4.0f;
    private const float ResidentialFloor = 3.1f;
    private const float OfficeGround = 4.4f;
    private const float OfficeFloor = 3.6f;
    private const float TowerFloor = 3.8f;

    /// <summary>
    /// Code that walks these tells the axis by testing whether X or Z exceeds 0.5 in size, so
    /// entries must stay unit vectors along one horizontal axis.
    /// </summary>
    private static readonly Vector3[] Normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>Rounds a wanted height to whole floors of the style.</summary>
    public static float SnapHeight(BuildingStyle style, float height) => style switch
    {
        BuildingStyle.Residential => ResidentialGround + (MathF.Max(1f, MathF.Round((height - ResidentialGround - 0.6f) / ResidentialFloor)) * ResidentialFloor) + 0.6f,
        BuildingStyle.Office => OfficeGround + (MathF.Max(1f, MathF.Round((height - OfficeGround - 0.6f) / OfficeFloor)) * OfficeFloor) + 0.6f,
        _ => height,
    };

    public static void Build(CityBuild city, GameObject parent, BuildingPlan plan, IReadOnlyList<BuildingPlan> neighbours, Footprint lot, int blockX, int blockZ)
    {
        var kerb = city.Options.KerbHeight;
        var fp = plan.Footprint;
        var top = kerb + plan.Height;
        switch (plan.Style)
        {
            case BuildingStyle.Tower:
                BuildTower(city, parent, plan, neighbours, lot, kerb, top);
                break;
            // Both sides must exceed 16, so the upper part still has more than 11.6 left after
            // losing 2.2 on each side. Offices that fail the guard drop to the default case.
            case BuildingStyle.Office when plan.Height > 28f && fp.Width > 16f && fp.Depth > 16f:
                {
                    // A setback: the top third steps in.
                    var step = kerb + OfficeGround + (MathF.Round((plan.Height * 0.62f - OfficeGround) / OfficeFloor) * OfficeFloor) + 0.6f;
                    // The step lies at about 62% of the height, rounded to a whole floor plus 0.6
                    // for the lower part's cornice. For a height of 40: 20.4 / 3.6 rounds to 6
                    // floors, so the step is 26.6 above the kerb.
                    Part(city, parent, plan, neighbours, lot, fp, kerb, step, plan.Body, BuildingStyle.Office, kerb + OfficeGround, shops: true);
                    // Starts its floors at the step itself, since this part has no ground floor.
                    // Plan and neighbours stay the same; only the footprint shrinks.
                    Part(city, parent, plan, neighbours, lot, fp.Inset(2.2f), step, top, plan.Body, BuildingStyle.Office, step, shops: false);
                    // Uses the shrunken footprint, so that roof units stand on the upper roof and
                    // not over the ledge.
                    RoofClutter(city, plan, fp.Inset(2.2f), top);
                    break;
                }

            default:
                {
                    var ground = plan.Style == BuildingStyle.Residential ? ResidentialGround : OfficeGround;
                    Part(city, parent, plan, neighbours, lot, fp, kerb, top, plan.Body, plan.Style, kerb + ground, shops: true);
                    RoofClutter(city, plan, fp, top);
                    break;
                }
        }

        // Records the full footprint and the planned height for each style; setbacks, shafts and
        // masts do not show in it.
        city.Buildings.Add(new BuildingInfo(new Vector3(fp.CentreX, kerb, fp.CentreZ), fp.Size, plan.Height, blockX, blockZ, plan.Style));
    }

    /// <summary>
    /// Stacks podium, shaft and crown so that the crown ends exactly at top. The plan must be tall
    /// enough for them: the podium takes up to 12.2 and the crown 4.5, and the shaft gets what
    /// remains.
    /// </summary>
    private static void BuildTower(CityBuild city, GameObject parent, BuildingPlan plan, IReadOnlyList<BuildingPlan> neighbours, Footprint lot, float kerb, float top)
    {
        var fp = plan.Footprint;
        // One or two office floors above the ground floor, so the podium ends 8.6 or 12.2 above
        // the kerb.
        var podiumTop = kerb + OfficeGround + (OfficeFloor * (city.Random.Next(2) + 1)) + 0.6f;
        var podiumColor = city.Pick(CityPalette.Office);
        Part(city, parent, plan, neighbours, lot, fp, kerb, podiumTop, podiumColor, BuildingStyle.Office, kerb + OfficeGround, shops: true);

        // A slim shaft on the podium: at most about 26 m a side, whatever the parcel.
        var shaft = fp.Inset(MathF.Min(3f, MathF.Min(fp.Width, fp.Depth) * 0.15f));
        var side = city.Range(20f, 27f);
        // Trims half the excess from each side, which keeps the shaft centred, and trims nothing
        // when it is already narrow. A 40 by 20 footprint is inset by 3 to 34 by 14; with a side
        // of 24, only X loses 5 at each end, leaving 24 by 14.
        var trimX = MathF.Max(0f, (shaft.Width - side) * 0.5f);
        var trimZ = MathF.Max(0f, (shaft.Depth - side) * 0.5f);
        shaft = shaft.Inset(trimX, trimZ, trimX, trimZ);
        var crownHeight = 4.5f;
        var shaftTop = top - crownHeight;
        Part(city, parent, plan, neighbours, lot, shaft, podiumTop, shaftTop, plan.Body, BuildingStyle.Tower, podiumTop, shops: false);

        var crown = shaft.Inset(1.2f);
        var crownColor = CityPalette.Shade(plan.Body, 0.7f);
        city.Geometry.Surface.AddBox(new Vector3(crown.CentreX, shaftTop + (crownHeight * 0.5f), crown.CentreZ), new Vector3(crown.Width, crownHeight, crown.Depth), crownColor, plan.Roof);
        // Part adds colliders for the podium and shaft, but the crown is drawn directly and needs
        // its own.
        StaticColliders.Add(city.Ctx, parent, "Building", CityTags.Building, new Vector3(crown.CentreX, shaftTop + (crownHeight * 0.5f), crown.CentreZ), new Vector3(crown.Width, crownHeight, crown.Depth));

        // A glowing band under the crown, and a mast with a red beacon on the tallest.
        AddBand(city, shaft, shaftTop - 0.7f, 0.5f);
        // Mast and beacon rise 7.5 beyond the planned height.
        if (plan.Height > 50f)
        {
            var mast = 7f;
            city.Geometry.Surface.AddBox(new Vector3(crown.CentreX, top + (mast * 0.5f), crown.CentreZ), new Vector3(0.3f, mast, 0.3f), CityPalette.LampPole);
            city.Geometry.Beacons.AddBox(new Vector3(crown.CentreX, top + mast + 0.25f, crown.CentreZ), new Vector3(0.55f, 0.5f, 0.55f), Color.White);
        }
    }

    // One box of a building with its cornice, windows and (at street level) shop fronts.
    private static void Part(
        CityBuild city, GameObject parent, BuildingPlan plan, IReadOnlyList<BuildingPlan> neighbours, Footprint lot,
        Footprint fp, float y0, float y1, Color body, BuildingStyle style, float floorStart, bool shops)
    {
        var s = city.Geometry.Surface;
        var centre = new Vector3(fp.CentreX, (y0 + y1) * 0.5f, fp.CentreZ);
        s.AddBox(centre, new Vector3(fp.Width, y1 - y0, fp.Depth), body, plan.Roof);
        // Overhangs the body by 0.15 on each side and ends level with its top.
        s.AddBox(new Vector3(fp.CentreX, y1 - (CorniceHeight * 0.5f), fp.CentreZ), new Vector3(fp.Width + 0.3f, CorniceHeight, fp.Depth + 0.3f), CityPalette.Shade(body, 0.78f), plan.Roof);
        StaticColliders.Add(city.Ctx, parent, "Building", CityTags.Building, centre, new Vector3(fp.Width, y1 - y0, fp.Depth));

        // The podium of a tower is passed in with the office style, so it does get a ground floor;
        // the shaft does not.
        var groundFloor = shops && style != BuildingStyle.Tower;
        if (groundFloor)
        {
            // A darker plinth wraps the ground floor.
            var plinthTop = floorStart - 0.2f;
            // Stands 0.06 proud of the wall and stops 0.2 below the first window floor.
            s.AddBox(new Vector3(fp.CentreX, (y0 + plinthTop) * 0.5f, fp.CentreZ), new Vector3(fp.Width + 0.12f, plinthTop - y0, fp.Depth + 0.12f), CityPalette.Shade(body, 0.62f), plan.Roof);
        }

        foreach (var n in Normals)
        {
            var street = FacesStreet(fp, lot, n);
            // A street face skips the neighbour search and hides nothing. Without a neighbour in
            // front, NeighbourTop returns negative infinity and the maximum falls back to y0.
            var hiddenBelow = street ? y0 : MathF.Max(y0, NeighbourTop(city, plan, neighbours, fp, n));
            // Horizontal direction along the face. Crossing t with up gives n again on all four
            // faces, so quads spanned by t and up keep the same orientation towards the outside.
            var t = Vector3.Cross(Vector3.UnitY, n);
            var width = MathF.Abs(n.X) > 0.5f ? fp.Depth : fp.Width;
            // Middle of the face with Y left at 0, so the methods below add world heights to it
            // directly.
            var faceCentre = new Vector3(fp.CentreX, 0, fp.CentreZ) + (n * ((MathF.Abs(n.X) > 0.5f ? fp.Width : fp.Depth) * 0.5f));
            if (groundFloor && street)
            {
                // The 0.06 is half of the 0.12 by which the plinth is wider than the body; the two
                // must change together.
                ShopFronts(city, parent, plan, faceCentre, n, t, width, y0, 0.06f);
            }

            Windows(city, plan, style, faceCentre, n, t, width, floorStart, y1 - CorniceHeight, hiddenBelow, street && plan.Balconies);
        }
    }

    /// <summary>
    /// Fills one face with rows of panes from floorStart up to top. Rows that lie below hiddenBelow
    /// are skipped, but the loop still steps through them, so the visible rows stay aligned with
    /// the floors.
    /// </summary>
    private static void Windows(
        CityBuild city, BuildingPlan plan, BuildingStyle style, Vector3 faceCentre, Vector3 n, Vector3 t, float width, float floorStart, float top, float hiddenBelow, bool balconies)
    {
        var origin = faceCentre + (n * WindowOffset);
        var litShare = plan.LitShare;
        switch (style)
        {
            case BuildingStyle.Residential:
                {
                    // A face 12 wide gives 10.8 / 2.9, so 3 columns with a pitch of 4 and centres
                    // at -4, 0 and 4. A narrow face still gets one column.
                    var columns = Math.Max(1, (int)MathF.Floor((width - 1.2f) / 2.9f));
                    var pitch = width / columns;
                    for (var yb = floorStart; yb + 2.5f <= top; yb += ResidentialFloor)
                    {
                        // Panes end 2.33 above their floor, so a row is dropped only when the
                        // neighbour's roof is higher than the whole pane: a row at 10 goes once
                        // that roof is above 12.4.
                        if (yb + 2.4f < hiddenBelow)
                        {
                            continue;
                        }

                        for (var c = 0; c < columns; c++)
                        {
                            var along = (-width * 0.5f) + (pitch * (c + 0.5f));
                            var centre = origin + (t * along) + new Vector3(0, yb + 1.55f, 0);
                            Pane(city, centre, t * 0.62f, new Vector3(0, 0.78f, 0), city.Chance(litShare), warm: true);
                            // Every other column keeps the slabs, 1.9 wide, apart. The pitch test
                            // matters only for a face narrower than 2.4 with its single column.
                            if (balconies && c % 2 == 0 && pitch > 2.4f)
                            {
                                // Passes the point on the wall, not the offset window origin, so
                                // the slab touches the building.
                                Balcony(city, plan, faceCentre + (t * along), n, t, yb);
                            }
                        }
                    }

                    break;
                }

            case BuildingStyle.Office:
            case BuildingStyle.Tower:
                {
                    var tower = style == BuildingStyle.Tower;
                    var floor = tower ? TowerFloor : OfficeFloor;
                    var bandHeight = tower ? 2.7f : 1.9f;
                    var segment = tower ? 3.2f : 3.6f;
                    var gap = tower ? 0.22f : 0.4f;
                    var usable = width - (tower ? 0.4f : 0.9f);
                    // Too narrow for a band of glass; such a face stays blank.
                    if (usable < 1.5f)
                    {
                        return;
                    }

                    // Rounds to the nearest count and stretches the segments to fit. An office
                    // face 20 wide has 19.1 usable: 5 columns, a pitch of 3.82 and panes 3.42
                    // wide.
                    var columns = Math.Max(1, (int)MathF.Round(usable / segment));
                    var pitch = usable / columns;
                    // The tolerance of 0.01 keeps the top floor when repeated addition leaves yb a
                    // hair too high.
                    for (var yb = floorStart; yb + floor <= top + 0.01f; yb += floor)
                    {
                        // The limit lies 80% up the floor: an office row at 10 is dropped once the
                        // neighbour's roof is above 12.88.
                        if (yb + (floor * 0.8f) < hiddenBelow)
                        {
                            continue;
                        }

                        // Whole floors tend to be lit or dark together, as in real offices.
                        var floorLit = city.Chance(0.55f) ? MathF.Min(1f, litShare * 1.8f) : litShare * 0.25f;
                        // Tower floors choose one tint for the whole row, while office panes
                        // choose theirs one by one below. The lit share set above also holds for
                        // the row: a plan share of 0.4 becomes 0.72 on a busy floor and 0.1 on a
                        // quiet one, which averages close to the plan's share.
                        var warmFloor = tower && city.Chance(0.3f);
                        for (var c = 0; c < columns; c++)
                        {
                            var along = (-usable * 0.5f) + (pitch * (c + 0.5f));
                            var centre = origin + (t * along) + new Vector3(0, yb + (floor * 0.5f) + 0.15f, 0);
                            Pane(city, centre, t * ((pitch - gap) * 0.5f), new Vector3(0, bandHeight * 0.5f, 0), city.Chance(floorLit), warmFloor || (!tower && city.Chance(0.2f)));
                        }
                    }

                    break;
                }
        }
    }

    private static void Balcony(CityBuild city, BuildingPlan plan, Vector3 face, Vector3 n, Vector3 t, float floor)
    {
        var s = city.Geometry.Surface;
        var alongX = MathF.Abs(t.X) > 0.5f;
        // Boxes are axis-aligned, so the width along the face has to go to X or Z depending on
        // which way the face runs.
        Vector3 Size(float along, float height, float across) => alongX ? new Vector3(along, height, across) : new Vector3(across, height, along);
        // A depth of 0.9 centred 0.45 out puts the back edge on the wall. The underside is
        // requested because it is seen from the street.
        s.AddBox(new Vector3(face.X, floor + 0.14f, face.Z) + (n * 0.45f), Size(1.9f, 0.12f, 0.9f), CityPalette.Shade(plan.Body, 0.85f), 0f, bottom: true);
        // The railing starts at floor + 0.2, exactly on top of the slab, and stands at its outer
        // edge.
        s.AddBox(new Vector3(face.X, floor + 0.65f, face.Z) + (n * 0.88f), Size(1.9f, 0.9f, 0.05f), CityPalette.LampPole, 0f, bottom: true);
    }

    /// <summary>
    /// The half vectors run from the centre to the edges, so a pane is twice as wide and high as
    /// the values passed in.
    /// </summary>
    private static void Pane(CityBuild city, Vector3 centre, Vector3 halfU, Vector3 halfV, bool lit, bool warm)
    {
        var g = city.Geometry;
        if (lit)
        {
            if (warm)
            {
                g.WarmWindows.AddQuad(centre, halfU, halfV, city.Chance(0.5f) ? CityPalette.WarmLight : CityPalette.WarmLightAlt);
            }
            else
            {
                g.CoolWindows.AddQuad(centre, halfU, halfV, CityPalette.CoolLight);
            }
        }
        else
        {
            g.Surface.AddQuad(centre, halfU, halfV, city.Chance(0.5f) ? CityPalette.DarkGlass : CityPalette.DarkGlassAlt);
        }
    }

    private static void ShopFronts(CityBuild city, GameObject parent, BuildingPlan plan, Vector3 faceCentre, Vector3 n, Vector3 t, float width, float y0, float plinth)
    {
        var g = city.Geometry;
        // A face 20 wide gives 4 shops with a pitch of 5 and glass 3.8 wide.
        var count = Math.Max(1, (int)MathF.Floor(width / 4.6f));
        var pitch = width / count;
        var paneWidth = pitch - 1.2f;
        // Reached only by faces narrower than 2.4. It also leaves before the awning collider, so
        // no slab hangs where no awning was drawn.
        if (paneWidth < 1.2f)
        {
            return;
        }

        var origin = faceCentre + (n * (plinth + WindowOffset));
        for (var c = 0; c < count; c++)
        {
            var along = (-width * 0.5f) + (pitch * (c + 0.5f));
            var centre = origin + (t * along) + new Vector3(0, y0 + 1.45f, 0);
            // The frame lies 0.02 behind the glass and is 0.15 larger on each side, so only its
            // border shows. It is still in front of the plinth.
            g.Surface.AddQuad(centre - (n * 0.02f), t * ((paneWidth * 0.5f) + 0.15f), new Vector3(0, 1.2f, 0), CityPalette.ShopFrame);
            if (city.Chance(0.8f))
            {
                g.WarmWindows.AddQuad(centre, t * (paneWidth * 0.5f), new Vector3(0, 1.05f, 0), CityPalette.WarmLight);
            }
            else
            {
                g.Surface.AddQuad(centre, t * (paneWidth * 0.5f), new Vector3(0, 1.05f, 0), CityPalette.DarkGlassAlt);
            }

            // A mullion splits the glass; without an awning a sign board hangs over it.
            g.Surface.AddQuad(centre + (n * 0.015f), t * 0.06f, new Vector3(0, 1.05f, 0), CityPalette.ShopFrame);
            if (plan.Awning is null)
            {
                // Centred 3.0 above the base, over the top of the frame at 2.65 and within the
                // plinth's height.
                g.Surface.AddQuad(centre + (n * 0.015f) + new Vector3(0, 1.55f, 0), t * (paneWidth * 0.5f), new Vector3(0, 0.24f, 0), city.Pick(CityPalette.Signs));
            }

            if (plan.Awning is { } awning)
            {
                var size = MathF.Abs(n.X) > 0.5f ? new Vector3(1.0f, 0.14f, paneWidth + 0.4f) : new Vector3(paneWidth + 0.4f, 0.14f, 1.0f);
                // Half a depth outward puts the back edge at the glass. The underside, 2.83 above
                // the base, is visible from the pavement.
                g.Surface.AddBox(centre + (n * 0.5f) + new Vector3(0, 1.45f, 0), size, awning, bottom: true);
            }
        }

        if (plan.Awning is not null)
        {
            // One solid slab under the row of awnings, high over a rider's head: the chase camera comes in
            // under or in front of it instead of through the canvas.
            var row = (origin + (n * 0.5f)) with { Y = y0 + 2.9f };
            // From the outer edge of the first awning to that of the last: each is 0.4 wider than
            // its glass, and the glass is 1.2 narrower than the pitch. For a face 20 wide this is
            // 19.2.
            var span = width - 1.2f + 0.4f;
            var slab = MathF.Abs(n.X) > 0.5f ? new Vector3(1.0f, 0.3f, span) : new Vector3(span, 0.3f, 1.0f);
            StaticColliders.Add(city.Ctx, parent, "Awning", CityTags.Canopy, row, slab);
        }
    }

    // A glowing strip round a part's faces, just under its top.
    private static void AddBand(CityBuild city, Footprint fp, float y, float height)
    {
        foreach (var n in Normals)
        {
            var t = Vector3.Cross(Vector3.UnitY, n);
            var width = MathF.Abs(n.X) > 0.5f ? fp.Depth : fp.Width;
            // With the values BuildTower passes, the band's upper edge lies 0.45 under the shaft
            // top, right where the cornice begins.
            var centre = new Vector3(fp.CentreX, y, fp.CentreZ) + (n * (((MathF.Abs(n.X) > 0.5f ? fp.Width : fp.Depth) * 0.5f) + WindowOffset));
            city.Geometry.CoolWindows.AddQuad(centre, t * (width * 0.5f), new Vector3(0, height * 0.5f, 0), CityPalette.CoolLight);
        }
    }

    private static void RoofClutter(CityBuild city, BuildingPlan plan, Footprint fp, float top)
    {
        var s = city.Geometry.Surface;
        if (MathF.Min(fp.Width, fp.Depth) > 9f && city.Chance(0.75f))
        {
            var size = new Vector3(city.Range(2f, 4.5f), city.Range(1.2f, 2.6f), city.Range(2f, 4.5f));
            // The inset covers half the unit's longer side plus 2, so the box stays at least 2
            // from the roof edge wherever its centre falls. A unit 4 long on a roof 10 wide leaves
            // a strip of 2 for the centre.
            var area = fp.Inset(2f + (MathF.Max(size.X, size.Z) * 0.5f));
            if (area.Width > 0f && area.Depth > 0f)
            {
                var x = city.Range(area.MinX, area.MaxX);
                var z = city.Range(area.MinZ, area.MaxZ);
                s.AddBox(new Vector3(x, top + (size.Y * 0.5f), z), size, CityPalette.RoofUnit, CityPalette.RoofLight);
            }
        }

        // A roof wider than 8 still has more than 3.6 to choose from after the inset of 2.2 on
        // both sides.
        if (plan.Style == BuildingStyle.Residential && MathF.Min(fp.Width, fp.Depth) > 8f && city.Chance(0.35f))
        {
            var area = fp.Inset(2.2f);
            var x = city.Range(area.MinX, area.MaxX);
            var z = city.Range(area.MinZ, area.MaxZ);
            var tank = Color.FromHex("#7A5C43");
            // System.Numerics applies the left matrix first, so the cylinder is scaled about its
            // own origin and then moved; the other order would scale the position too.
            s.AddMesh(city.UnitCylinder, Matrix4x4.CreateScale(1.1f, 1.8f, 1.1f) * Matrix4x4.CreateTranslation(x, top + 1.6f, z), tank);
            s.AddMesh(city.UnitCylinder, Matrix4x4.CreateScale(1.2f, 0.5f, 1.2f) * Matrix4x4.CreateTranslation(x, top + 2.75f, z), CityPalette.Shade(tank, 0.8f));
            s.AddBox(new Vector3(x, top + 0.35f, z), new Vector3(1.6f, 0.7f, 1.6f), CityPalette.LampPole);
        }
    }

    /// <summary>
    /// Judges the part's own footprint, not the parcel. The reach of 3.5 still admits an upper
    /// office part, whose street wall lies at most 1.2 + 2.2 = 3.4 from the lot edge. A tower shaft
    /// trimmed further in does not count as a street face and goes through the neighbour search
    /// instead.
    /// </summary>
    private static bool FacesStreet(Footprint fp, Footprint lot, Vector3 n)
    {
        const float Reach = 3.5f;
        if (n.X > 0.5f)
        {
            return lot.MaxX - fp.MaxX < Reach;
        }

        if (n.X < -0.5f)
        {
            return fp.MinX - lot.MinX < Reach;
        }

        return n.Z > 0.5f ? lot.MaxZ - fp.MaxZ < Reach : fp.MinZ - lot.MinZ < Reach;
    }

    // Top of the tallest neighbour standing close in front of a face and overlapping it sideways.
    private static float NeighbourTop(CityBuild city, BuildingPlan self, IReadOnlyList<BuildingPlan> neighbours, Footprint fp, Vector3 n)
    {
        const float Reach = 8f;
        var best = float.NegativeInfinity;
        foreach (var other in neighbours)
        {
            // The list holds this building too, and its own footprint must not hide the faces of
            // its upper parts.
            if (ReferenceEquals(other, self))
            {
                continue;
            }

            var o = other.Footprint;
            bool inFront;
            bool overlaps;
            if (MathF.Abs(n.X) > 0.5f)
            {
                // Distance from this face to the neighbour's near side, positive when the
                // neighbour stands in front. The lower limit of -0.5 tolerates a slight overlap,
                // while buildings behind the face come out far below it.
                var gap = n.X > 0 ? o.MinX - fp.MaxX : fp.MinX - o.MaxX;
                inFront = gap > -0.5f && gap < Reach;
                // Strict comparisons: a neighbour that only touches at a corner line does not
                // cover the face.
                overlaps = o.MinZ < fp.MaxZ && o.MaxZ > fp.MinZ;
            }
            else
            {
                var gap = n.Z > 0 ? o.MinZ - fp.MaxZ : fp.MinZ - o.MaxZ;
                inFront = gap > -0.5f && gap < Reach;
                overlaps = o.MinX < fp.MaxX && o.MaxX > fp.MinX;
            }

            if (inFront && overlaps)
            {
                // Adds the kerb so that the result is a world height, comparable with the window
                // rows in Windows.
                best = MathF.Max(best, city.Options.KerbHeight + other.Height);
            }
        }

        return best;
    }
}
