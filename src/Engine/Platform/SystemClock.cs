/*
 * Reads the machine's time afresh on each access, so two reads can differ.
 */
namespace CityPatrol.Engine.Platform;

/// <summary>The machine's local clock.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // The clock service: the one place the date and time are read from the machine.
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}
