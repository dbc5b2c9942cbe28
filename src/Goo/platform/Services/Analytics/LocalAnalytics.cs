using System.Buffers;
using System.Text.Json;

namespace Goo.Platform;

/// <summary>
/// Analytics kept on this machine: each event is appended as one JSON line (time, name,
/// parameters in order) to a file in the data folder. The start-up check makes sure that file can
/// be written.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    private static readonly byte[] NewLine = "\n"u8.ToArray();

    private readonly ArrayBufferWriter<byte> line = new(512);

    public LocalAnalytics(string eventsFile)
    {
        DefaultApp = new AnalyticsApp("[DEFAULT]", Path.GetFullPath(eventsFile));
    }

    public AnalyticsApp DefaultApp { get; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(Check);

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Warning("analytics event without a name dropped");
            return;
        }

        line.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(line))
        {
            writer.WriteStartObject();
            writer.WriteString("time", DateTimeOffset.UtcNow);
            writer.WriteString("name", name);
            writer.WriteStartObject("parameters");
            foreach (var parameter in parameters)
            {
                switch (parameter.Kind)
                {
                    case AnalyticsParameter.ValueKind.Text:
                        writer.WriteString(parameter.Name, parameter.Text);
                        break;
                    case AnalyticsParameter.ValueKind.Integer:
                        writer.WriteNumber(parameter.Name, parameter.Integer);
                        break;
                    case AnalyticsParameter.ValueKind.Number when double.IsFinite(parameter.Number):
                        writer.WriteNumber(parameter.Name, parameter.Number);
                        break;
                    default:
                        writer.WriteNull(parameter.Name);
                        break;
                }
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        line.Write(NewLine);
        try
        {
            PrivateFiles.ReplaceEmptyStandIn(DefaultApp.EventsFile);
            using var stream = new FileStream(DefaultApp.EventsFile, PrivateFiles.Options(FileMode.Append, FileAccess.Write));
            stream.Write(line.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"analytics event {name} not recorded: {e.Message}");
        }
    }

    private DependencyStatus Check()
    {
        try
        {
            var folder = Path.GetDirectoryName(DefaultApp.EventsFile);
            if (folder is not null)
            {
                PrivateFiles.EnsureFolder(folder);
            }

            PrivateFiles.ReplaceEmptyStandIn(DefaultApp.EventsFile);
            using (new FileStream(DefaultApp.EventsFile, PrivateFiles.Options(FileMode.Append, FileAccess.Write)))
            {
            }

            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailablePermission;
        }
        catch (IOException)
        {
            return DependencyStatus.UnavailableMissing;
        }
    }
}
