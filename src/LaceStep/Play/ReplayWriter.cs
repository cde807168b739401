using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using LaceStep.Engine.Input;
using LaceStep.Engine.Storage;
using LaceStep.UI;

namespace LaceStep.Play;

/// <summary>
/// Writes a replay as the run goes, one line at a time and flushed, so a run that stops early
/// still leaves a file that plays up to where it stopped.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private readonly TextWriter _out;
    private readonly StringBuilder _line = new();
    private bool _inBackground;
    private long _offset;

    public ReplayWriter(TextWriter output, ReplayHeader header)
    {
        _out = output;
        WriteHeader(header);
    }

    /// <summary>
    /// Starts a new replay on the same output from <paramref name="firstFrame"/> on, which it
    /// numbers frame 0: the owner empties the output first (a journal kept in memory, one level long).
    /// </summary>
    public void Restart(ReplayHeader header, long firstFrame)
    {
        _offset = firstFrame;
        WriteHeader(header);
        if (_inBackground)
        {
            _line.Append("{\"frame\":0,\"background\":true}");
            Flush();
        }
    }

    private void WriteHeader(ReplayHeader header)
    {
        _line.Append("{\"version\":").Append(ReplayHeader.CurrentVersion)
            .Append(",\"seed\":").Append(header.Seed)
            .Append(",\"level\":").Append(header.Level)
            .Append(",\"indexGenerator\":").Append(header.IndexGenerator)
            .Append(",\"frameTime\":").Append(header.FrameTime.ToString("R", CultureInfo.InvariantCulture))
            .Append(",\"screen\":");
        AppendPair(header.Screen);
        if (header.WatchFrom > 0)
        {
            _line.Append(",\"watchFrom\":").Append(header.WatchFrom);
        }

        if (header.Random is { } random)
        {
            _line.Append(",\"random\":\"").Append(random.ToString()).Append('"')
                .Append(",\"stepPhase\":").Append(header.StepPhase.ToString("R", CultureInfo.InvariantCulture));
        }

        _line.Append('}');
        Flush();
    }

    /// <summary>Opens a file for a new replay; its folder is made when missing.</summary>
    public static ReplayWriter Create(string path, ReplayHeader header)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        return new ReplayWriter(new StreamWriter(path, append: false, new UTF8Encoding(false)), header);
    }

    /// <summary>Writes what a frame was given: the pointer's edges, the actions and a change of the background state.</summary>
    public void Record(long frame, in FrameInput input)
    {
        frame -= _offset;
        var sample = input.Pointer;
        if (sample.WentDown)
        {
            Edge(frame, "down", sample.Position);
        }

        if (sample.WentUp)
        {
            Edge(frame, "up", sample.Position);
        }

        if (input.Actions != 0)
        {
            foreach (var action in PlayerInput.All)
            {
                if (input.Has(action))
                {
                    _line.Append("{\"frame\":").Append(frame).Append(",\"action\":\"").Append(PlayerInput.Name(action)).Append("\"}");
                    Flush();
                }
            }
        }

        if (input.InBackground != _inBackground)
        {
            _inBackground = input.InBackground;
            _line.Append("{\"frame\":").Append(frame).Append(",\"background\":").Append(_inBackground ? "true" : "false").Append('}');
            Flush();
        }
    }

    public void Result(long frame, string text)
    {
        frame -= _offset;
        _line.Append("{\"frame\":").Append(frame).Append(",\"result\":");
        _line.Append(JsonSerializer.Serialize(text));
        _line.Append('}');
        Flush();
    }

    public void End(long frame)
    {
        frame -= _offset;
        _line.Append("{\"frame\":").Append(frame).Append(",\"end\":true}");
        Flush();
    }

    /// <summary>Copies the lines of another replay after its header, as they stand.</summary>
    public void CopyBody(IEnumerable<string> lines)
    {
        bool header = true;
        foreach (string line in lines)
        {
            if (header)
            {
                header = false;
                continue;
            }

            if (line.Length > 0)
            {
                _line.Append(line);
                Flush();
            }
        }
    }

    /// <summary>
    /// Why the file stopped being written (a full disk, a folder pulled away), or null while all is
    /// well. A failed write ends the writing, never the run: the lines up to it stay in the file.
    /// </summary>
    public string? Problem { get; private set; }

    public void Dispose()
    {
        try
        {
            _out.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // What could not be written at the last flush cannot be written at the close either.
            Problem ??= FileProblem.Describe(ex);
        }
    }

    private void Edge(long frame, string kind, Vector2 position)
    {
        _line.Append("{\"frame\":").Append(frame).Append(",\"").Append(kind).Append("\":");
        AppendPair(position);
        _line.Append('}');
        Flush();
    }

    private void AppendPair(Vector2 v) => _line.Append('[')
        .Append(v.X.ToString("R", CultureInfo.InvariantCulture)).Append(',')
        .Append(v.Y.ToString("R", CultureInfo.InvariantCulture)).Append(']');

    private void Flush()
    {
        if (Problem is null)
        {
            try
            {
                _out.WriteLine(_line);
                _out.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Problem = FileProblem.Describe(ex);
            }
        }

        _line.Clear();
    }
}
