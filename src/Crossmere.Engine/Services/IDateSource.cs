namespace Crossmere.Engine.Services;

/// <summary>The local date and time of the device; passed in so that a test can pick the day.</summary>
public interface IDateSource
{
    DateTime Now { get; }
}

public sealed class SystemDateSource : IDateSource
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A date that moves only when told to.</summary>
public sealed class FixedDateSource(DateTime now) : IDateSource
{
    public DateTime Now { get; set; } = now;

    public void Advance(TimeSpan by) => Now += by;
}
