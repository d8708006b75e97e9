namespace CityPatrol.Game.Core;

/// <summary>One logged analytics event; <see cref="Parameter"/> and <see cref="Value"/> are null for custom events.</summary>
public sealed record AnalyticsEvent(string Service, string Name, string? Parameter, string? Value);
