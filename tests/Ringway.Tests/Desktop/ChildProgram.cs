using System.Diagnostics;

namespace Ringway.Tests.Desktop;

/// <summary>Programs the tests start as a player would: in a folder of their choice, with the environment they give.</summary>
static class ChildProgram
{
    /// <summary>Starts a program with its output and error output read by the caller; an environment value of null removes it.</summary>
    public static Process Start(string file, string[] args, string cwd, Dictionary<string, string?> env)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) { if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        return Process.Start(psi)!;
    }

    /// <summary>Runs a program to its end: its status, its standard output and its error output (after the output unless kept apart).</summary>
    public static (int Code, string Output, string Err) Run(string file, string[] args, string cwd, Dictionary<string, string?> env, TimeSpan timeout, bool splitErr = false)
    {
        using var p = Start(file, args, cwd, env);
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(timeout)) { try { p.Kill(true); } catch (InvalidOperationException) { } return (-1, output + "\n(timed out)", err.Result); }
        return (p.ExitCode, splitErr ? output : output + err.Result, err.Result);
    }
}
