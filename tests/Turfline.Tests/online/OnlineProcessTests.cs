/*
 * Runs the desktop program as real child processes and judges them by exit code, standard error
 * and printed JSON. Child wraps one process: it gathers error lines in the background, finds the
 * port announced there, and hands back the exit code with the whole of standard output. The match
 * test must start host, proxy and guest in that order, because each later command line needs the
 * port announced by the one before.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Turfline.Tests.Match;

namespace Turfline.Tests;

/// <summary>Two real headless programs play each other over loopback through the proxy.</summary>
[Collection("engine")]
public sealed partial class OnlineProcessTests
{
    sealed class Child : IDisposable
    {
        readonly Process process;
        readonly Task<string> output;
        readonly List<string> errors = new();

        public Child(params string[] args)
        {
            var info = MatchCommandTests.DesktopProgram();
            foreach (var a in args) info.ArgumentList.Add(a);
            info.RedirectStandardOutput = info.RedirectStandardError = true;
            info.UseShellExecute = false;
            process = Process.Start(info)!;
            // The handler runs on another thread while the test reads the list, so each use of
            // errors takes its lock. Null data marks the end of the stream.
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (errors) errors.Add(e.Data);
            };
            // Both pipes are drained from the start: a child that filled an unread pipe would
            // block on its next write and never exit.
            process.BeginErrorReadLine();
            output = process.StandardOutput.ReadToEndAsync();
        }

        /// <summary>The first port a line of standard error names after <paramref name="prefix"/>, waiting up to 30 s for it.</summary>
        public int PortAfter(string prefix)
        {
            var until = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < until)
            {
                lock (errors)
                {
                    foreach (var line in errors)
                    {
                        var m = Port().Match(line);
                        if (line.StartsWith(prefix, StringComparison.Ordinal) && m.Success) return int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                    }
                }
                Thread.Sleep(20);
            }
            throw new TimeoutException("no port from " + prefix + ": " + Errors);
        }

        public string Errors
        {
            get
            {
                lock (errors) return string.Join("\n", errors);
            }
        }

        public (int code, string stdout) Wait(int seconds)
        {
            if (!process.WaitForExit(seconds * 1000)) process.Kill(true);
            // The overload without a timeout also waits for the last error lines to be handled, so
            // Errors is complete once Wait returns. It follows the kill too, because ExitCode can
            // be read only after the exit.
            process.WaitForExit();
            return (process.ExitCode, output.Result);
        }

        public void Dispose()
        {
            // A failed assertion leaves the test early, and this stops a child still running from
            // outliving it.
            if (!process.HasExited) process.Kill(true);
            process.Dispose();
        }
    }

    [GeneratedRegex(@"127\.0\.0\.1:(\d+)")]
    private static partial Regex Port();

    [Fact]
    public void Host_and_guest_processes_through_the_proxy_print_the_same_state_hash()
    {
        using var host = new Child("online", "host", "--port", "0", "--minutes", "0.25", "--seed", "3", "--name", "Hannah", "--wait", "60");
        int hostPort = host.PortAfter("online: hosting on");
        using var proxy = new Child("netproxy", "--listen", "0", "--to", $"127.0.0.1:{hostPort}", "--rtt", "80", "--jitter", "20", "--loss", "2",
            "--seconds", "90");
        int proxyPort = proxy.PortAfter("netproxy:");
        using var guest = new Child("online", "join", $"127.0.0.1:{proxyPort}", "--name", "Gus", "--wait", "60");

        var g = guest.Wait(120);
        var h = host.Wait(30);
        // Exit codes are checked before the JSON is parsed, so a failed child shows its own error
        // text instead of a parse error.
        Assert.True(g.code == 0, guest.Errors);
        Assert.True(h.code == 0, host.Errors);
        using var hj = JsonDocument.Parse(h.stdout);
        using var gj = JsonDocument.Parse(g.stdout);
        var hr = hj.RootElement;
        var gr = gj.RootElement;
        Assert.Equal(hr.GetProperty("stateHash").GetString(), gr.GetProperty("stateHash").GetString());
        Assert.False(hr.GetProperty("abandoned").GetBoolean());
        Assert.Equal(3, hr.GetProperty("seed").GetInt32());
        Assert.Equal("Gus", hr.GetProperty("online").GetProperty("peer").GetString());
        foreach (var r in new[] { hr, gr })
        {
            var o = r.GetProperty("online");
            int frames = o.GetProperty("framesPlayed").GetInt32();
            // Stalls must stay under 3% of the frames played: of 1000 frames, 29 stalled ticks
            // pass and 31 fail.
            Assert.True(o.GetProperty("stalledTicks").GetInt32() < frames * 0.03, o.ToString());
            Assert.InRange(o.GetProperty("bytesSentPerSecond").GetDouble(), 500, 8192);
        }
    }

    [Fact]
    public void The_proxy_refuses_addresses_off_loopback_and_online_refuses_bad_words()
    {
        using var proxy = new Child("netproxy", "--listen", "0", "--to", "0.0.0.0:4000");
        Assert.Equal(2, proxy.Wait(30).code);
        Assert.Contains("not on loopback", proxy.Errors, StringComparison.Ordinal);
        using var bad = new Child("online", "visit");
        Assert.Equal(2, bad.Wait(30).code);
    }
}
