using System.Diagnostics;

namespace SoundBoard.Testing;

/// <summary>
/// Another user of the same machine, made for the tests that ask what someone else can plant in shared places.
/// The tests run as root: the user is made with <c>useradd</c> once and commands run as it through
/// <c>setpriv</c>. Without root or those tools the test fails and says what is missing, rather than passing
/// without having tried.
/// </summary>
public static class SecondUser
{
    public const string Name = "sbguest";

    private static readonly Lazy<(uint Uid, uint Gid)> s_ids = new(Make);

    public static uint Uid => s_ids.Value.Uid;

    public static uint Gid => s_ids.Value.Gid;

    /// <summary>Runs <paramref name="script"/> with <c>sh -c</c> as the second user; fails the test on a non-zero exit.</summary>
    public static void Run(string script)
    {
        (int code, string output) = Exec("setpriv", $"--reuid={Uid}", $"--regid={Gid}", "--clear-groups", "--", "sh", "-c", script);
        if (code != 0)
        {
            throw new InvalidOperationException($"As {Name}, '{script}' failed ({code}): {output}");
        }
    }

    private static (uint, uint) Make()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            throw new InvalidOperationException($"These tests make a second user and must run as root on Linux (they run as '{Environment.UserName}').");
        }

        if (Exec("id", "-u", Name).Code != 0)
        {
            (int made, string why) = Exec("useradd", "--system", "--no-create-home", "--shell", "/usr/sbin/nologin", Name);

            // Another test process may have made it at the same moment (exit 9: the name exists).
            if (made != 0 && made != 9)
            {
                throw new InvalidOperationException($"useradd {Name} failed ({made}): {why}. Install 'passwd' (useradd) and 'util-linux' (setpriv).");
            }
        }

        return (uint.Parse(Exec("id", "-u", Name).Output.Trim()), uint.Parse(Exec("id", "-g", Name).Output.Trim()));
    }

    private static (int Code, string Output) Exec(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using Process p = Process.Start(start)!;
            string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"'{program}' cannot be run ({e.Message}); the tests that make a second user need it.");
        }
    }
}
