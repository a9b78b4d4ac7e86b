using System.Text.Json;

namespace CoilArena.Tests;

/// <summary>One in-process run of the command line: exit code, the summary line, what went to stderr.</summary>
public sealed record Run(int Exit, string Stdout, string Stderr)
{
    public static Run Of(params string[] args)
    {
        var (stdout, stderr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        int code;
        try { code = App.Run(args); }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        return new Run(code, o.ToString(), e.ToString());
    }

    public JsonElement Summary
    {
        get
        {
            var lines = Stdout.Trim().Split('\n');
            using var doc = JsonDocument.Parse(lines[^1]);
            return doc.RootElement.Clone();
        }
    }

    /// <summary>The lines the game wrote to stderr itself (not the log's copies).</summary>
    public string[] Messages => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("coilarena:", StringComparison.Ordinal)).ToArray();
}
