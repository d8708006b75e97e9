namespace CityPatrol.Game.Tests;

/// <summary>A fact that takes long; skipped, and reported so, unless <see cref="SlowTests.Enabled"/>.</summary>
public sealed class SlowFactAttribute : FactAttribute
{
    public SlowFactAttribute()
    {
        if (!SlowTests.Enabled)
        {
            Skip = SlowTests.SkipReason;
        }
    }
}
