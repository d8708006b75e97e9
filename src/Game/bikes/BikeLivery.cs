using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.Bikes;

/// <summary>A bike's colour scheme: police white and blue in varying shares, with an accent stripe.</summary>
/// <param name="Primary">Main bodywork (tank, fairing).</param>
/// <param name="Secondary">Second body colour (side panels, mudguards, luggage).</param>
/// <param name="Accent">Stripes and chequers.</param>
/// <param name="Frame">Frame, fork legs and engine.</param>
/// <param name="Seat">Seat and grips.</param>
public readonly record struct BikeLivery(Color Primary, Color Secondary, Color Accent, Color Frame, Color Seat);
