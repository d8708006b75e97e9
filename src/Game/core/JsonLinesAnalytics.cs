using System.Text.Json;
using CityPatrol.Engine.Platform;

namespace CityPatrol.Game.Core;

/// <summary>
/// The desktop's analytics: each event is appended as one JSON line with its local time to
/// analytics.jsonl in the data folder. Nothing leaves the machine.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService, ICustomEventService
{
    public const string FileName = "analytics.jsonl";

    private readonly string _path;
    private readonly IClock _clock;

    public JsonLinesAnalytics(string dataDirectory, IClock clock)
    {
        _path = Path.Combine(dataDirectory, FileName);
        _clock = clock;
    }

    public void LogEvent(string eventName, string parameterName, string parameterValue) =>
        Append(Analytics.PrimaryService, eventName, parameterName, parameterValue);

    public void LogCustomEvent(string eventName) => Append(Analytics.CustomService, eventName, null, null);

    private void Append(string service, string name, string? parameter, string? value)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", _clock.Now.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("service", service);
            json.WriteString("event", name);
            if (parameter is not null)
            {
                json.WriteString("parameter", parameter);
                json.WriteString("value", value);
            }

            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows())
        {
            // What the player did is theirs alone, like the store and the log.
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using var file = new FileStream(_path, options);
        buffer.Position = 0;
        buffer.CopyTo(file);
    }
}
