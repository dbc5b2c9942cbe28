using System.Buffers;
using System.Text.Json;

namespace Goo.Platform;

/// <summary>
/// Analytics kept on this machine: each event is appended as one JSON line (time, name,
/// parameters in order) to a file in the data folder. The start-up check makes sure that file can
/// be written. Nothing reads the file back, so it is a record, not a queue: once it grows past
/// <see cref="DefaultMaxBytes"/> its oldest events are dropped, keeping the newest half.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    /// <summary>Years of ordinary play; only a file left to grow for ever reaches it.</summary>
    public const long DefaultMaxBytes = 8 * 1024 * 1024;

    private static readonly byte[] NewLine = "\n"u8.ToArray();

    private readonly ArrayBufferWriter<byte> line = new(512);
    private readonly long maxBytes;

    public LocalAnalytics(string eventsFile, long maxBytes = DefaultMaxBytes)
    {
        DefaultApp = new AnalyticsApp("[DEFAULT]", Path.GetFullPath(eventsFile));
        this.maxBytes = maxBytes;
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
        long length;
        try
        {
            PrivateFiles.ReplaceEmptyStandIn(DefaultApp.EventsFile);
            using var stream = new FileStream(DefaultApp.EventsFile, PrivateFiles.Options(FileMode.Append, FileAccess.Write));
            stream.Write(line.WrittenSpan);
            length = stream.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"analytics event {name} not recorded: {e.Message}");
            return;
        }

        if (length > maxBytes)
        {
            DropOldestEvents(length);
        }
    }

    // The newest half is written to a new file that then takes the old one's place, so a kill at
    // any moment leaves the whole old file or the trimmed one, never a cut line.
    private void DropOldestEvents(long length)
    {
        var path = DefaultApp.EventsFile;
        try
        {
            var kept = new byte[maxBytes / 2];
            int dropped;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                dropped = CountLines(stream, length - kept.Length);
                stream.ReadExactly(kept);
            }

            // The kept part starts after its first line break, with a whole event.
            var firstBreak = Array.IndexOf(kept, (byte)'\n');
            PrivateFiles.WriteAtomically(path, firstBreak < 0 ? [] : kept.AsSpan(firstBreak + 1));
            Log.Info($"analytics: {path} passed {maxBytes / 1024} KiB, its {dropped + 1} oldest events dropped");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"analytics: {path} could not be trimmed ({e.Message}); trying again at the next event");
        }
    }

    /// <summary>The line breaks in the first <paramref name="count"/> bytes, leaving the stream just after them.</summary>
    private static int CountLines(Stream stream, long count)
    {
        var buffer = new byte[64 * 1024];
        var lines = 0;
        while (count > 0)
        {
            var read = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, count));
            if (read == 0)
            {
                throw new EndOfStreamException("the file shrank while it was trimmed");
            }
            lines += buffer.AsSpan(0, read).Count((byte)'\n');
            count -= read;
        }
        return lines;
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
