/*
 * Finds a helper program on PATH, runs it to its end and returns its exit code with all it
 * printed. Run resolves the name through Require, so a missing program throws before anything
 * starts. A timeout throws too, but a non-zero exit code is just returned, for the caller to
 * check.
 */
using System.Diagnostics;
using System.Text;
using SoundBoard.Platform.UI;

namespace SoundBoard.EndToEnd;

/// <summary>The outcome of a helper program run.</summary>
public readonly record struct ToolResult(int ExitCode, string StdOut, string StdErr);

/// <summary>
/// Runs the helper programs the window tests need (Xvfb, xdotool, ImageMagick). A missing one fails the test
/// with a message naming it: these tests never skip, in CI least of all.
/// </summary>
public static class ExternalTools
{
    public static string Require(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            // An empty PATH entry, or an unset PATH, would leave the bare name, to be looked up in
            // the working directory.
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new InvalidOperationException(
            $"'{name}' is needed by the end-to-end tests and is not on PATH (.ci/run installs Xvfb, xdotool, imagemagick, sox and x11-utils).");
    }

    public static ToolResult Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, TimeSpan? timeout = null)
    {
        var psi = new ProcessStartInfo(Require(program))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        if (environment is not null)
        {
            foreach ((string key, string? value) in environment)
            {
                if (value is null)
                {
                    // The child inherits this process's variables, so a null value has to take the
                    // inherited one out.
                    psi.Environment.Remove(key);
                }
                else
                {
                    psi.Environment[key] = value;
                }
            }
        }

        using var p = new Process { StartInfo = psi };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        // AppendLine ends each line with a newline, even a last one printed without it, so callers
        // may need to trim.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) { lock (stdout) { stdout.AppendLine(e.Data); } } };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lock (stderr) { stderr.AppendLine(e.Data); } } };
        p.Start();
        // Both streams are drained while the program runs; a full pipe would block it until the
        // timeout.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(20)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish in time.");
        }

        // The timed wait can return before the last output lines are handled; this one waits for
        // both streams to end.
        p.WaitForExit();
        return new ToolResult(p.ExitCode, stdout.ToString(), stderr.ToString());
    }
}
