namespace CityPatrol.Engine.Physics;

/// <summary>Refers to a body of one <see cref="PhysicsSpace"/>. The default value refers to nothing.</summary>
public readonly struct BodyHandle : IEquatable<BodyHandle>
{
    internal BodyHandle(BodyRecord record) => Record = record;

    internal BodyRecord? Record { get; }

    /// <summary>False for the default handle and after the body was removed.</summary>
    public bool IsAlive => Record is { Removed: false };

    public bool Equals(BodyHandle other) => ReferenceEquals(Record, other.Record);

    public override bool Equals(object? obj) => obj is BodyHandle other && Equals(other);

    public override int GetHashCode() => Record?.Id ?? 0;

    public override string ToString() => Record is null ? "Body(none)" : $"Body({Record.Id})";

    public static bool operator ==(BodyHandle left, BodyHandle right) => left.Equals(right);

    public static bool operator !=(BodyHandle left, BodyHandle right) => !left.Equals(right);
}
