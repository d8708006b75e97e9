namespace CityPatrol.Game.Tests;

/// <summary>A theory that takes long; skipped, and reported so, unless <see cref="SlowTests.Enabled"/>.</summary>
public sealed class SlowTheoryAttribute : TheoryAttribute
{
    public SlowTheoryAttribute()
    {
        if (!SlowTests.Enabled)
        {
            Skip = SlowTests.SkipReason;
        }
    }
}
