namespace CityPatrol.Engine.Physics;

/// <summary>Refers to one shape of a body. The default value refers to nothing.</summary>
public readonly struct ShapeHandle : IEquatable<ShapeHandle>
{
    internal ShapeHandle(ShapeRecord record) => Record = record;

    internal ShapeRecord? Record { get; }

    /// <summary>False for the default handle and after the shape or its body was removed.</summary>
    public bool IsAlive => Record is { Removed: false };

    public bool Equals(ShapeHandle other) => ReferenceEquals(Record, other.Record);

    public override bool Equals(object? obj) => obj is ShapeHandle other && Equals(other);

    public override int GetHashCode() => Record?.Id ?? 0;

    public override string ToString() => Record is null ? "Shape(none)" : $"Shape({Record.Id})";

    public static bool operator ==(ShapeHandle left, ShapeHandle right) => left.Equals(right);

    public static bool operator !=(ShapeHandle left, ShapeHandle right) => !left.Equals(right);
}
