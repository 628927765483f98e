using System.Runtime.InteropServices;
using System.Text;
using Twofold.Platform;

namespace Twofold.Desktop.Session;

/// <summary>Reads script lines from a file or, for "-", from standard input as each line arrives.</summary>
public sealed partial class ScriptSource : IDisposable
{
    /// <summary>No script line comes near this; a longer one (an endless file of no line breaks) is an error, read no further.</summary>
    internal const int MaxLine = 8192;

    private readonly TextReader reader;
    private readonly string path;
    private readonly StringBuilder line = new();
    private int lineNumber;

    /// <summary>Lines from <paramref name="reader"/>, named <paramref name="path"/> in errors.</summary>
    internal ScriptSource(TextReader reader, string path)
    {
        this.reader = reader;
        this.path = path;
    }

    /// <summary>Opens the script; a file that cannot be read throws a <see cref="ShownException"/> that says why.</summary>
    public ScriptSource(string path)
    {
        this.path = path;
        if (path == "-")
        {
            reader = StandardInputClosed() ? TextReader.Null : Console.In;
            return;
        }
        try
        {
            if (Directory.Exists(path)) throw new IOException("it is a directory, not a file");
            reader = new StreamReader(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unreadable(e);
        }
    }

    private ShownException Unreadable(Exception e) =>
        new($"cannot read the script {Shown.Path(path)}: {Storage.SmallFile.Reason(e, Path.GetFullPath(path), path)}", e);

    /// <summary>
    /// True when the game was started with standard input closed. Descriptor 0 is then whatever the runtime opened
    /// first (a pipe of its own), and reading it would wait for ever; an inherited descriptor never closes on exec.
    /// </summary>
    private static bool StandardInputClosed()
    {
        if (OperatingSystem.IsWindows()) return false;
        const int getDescriptorFlags = 1, closeOnExec = 1;
        var flags = fcntl(0, getDescriptorFlags);
        return flags < 0 || (flags & closeOnExec) != 0;
    }

    [LibraryImport("libc")]
    private static partial int fcntl(int fd, int command);

    /// <summary>The next command, or null at the end. A bad line is reported with its number.</summary>
    public ScriptCommand? Next()
    {
        while (ReadLine() is { } text)
        {
            lineNumber++;
            try
            {
                if (ScriptCommand.Parse(text) is { } c) return c with { Line = lineNumber };
            }
            catch (FormatException e)
            {
                throw new FormatException($"script line {lineNumber}: {e.Message}");
            }
        }
        return null;
    }

    /// <summary>The next line without its line break, or null at the end; a line too long to be one throws.</summary>
    private string? ReadLine()
    {
        line.Clear();
        int ch;
        try
        {
            while ((ch = reader.Read()) >= 0 && ch != '\n')
            {
                if (line.Length == MaxLine)
                    throw new FormatException(FormattableString.Invariant($"script line {lineNumber + 1}: longer than {MaxLine} characters, which no script line is"));
                line.Append((char)ch);
            }
        }
        catch (IOException e)
        {
            throw Unreadable(e);
        }
        if (ch < 0 && line.Length == 0) return null;
        if (line.Length > 0 && line[^1] == '\r') line.Length--;
        return line.ToString();
    }

    public void Dispose()
    {
        if (reader != Console.In) reader.Dispose();
    }
}
