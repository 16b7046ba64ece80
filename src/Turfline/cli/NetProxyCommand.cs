/*
 * Runs a NetProxy until its time is up or a stop signal comes, then prints the proxy's counters as
 * one line of JSON. Execute keeps a fixed order: it checks the arguments, opens the proxy, waits
 * on an event, disposes the proxy and then reads the counters. The signal handlers do no more than
 * set that event, so the shutdown and the printing stay on the waiting thread. Number reads the
 * optional decimal arguments.
 */
using System.CommandLine;
using System.Globalization;
using System.Net;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Turfline.Online;

namespace Turfline.Cli;

/// <summary>
/// <c>turfline netproxy</c>: a UDP relay on loopback that gives real datagrams a round trip,
/// jitter and loss, for trying online play on one machine. Prints what passed each way when it
/// stops (after --seconds, or when its input closes or it is stopped).
/// </summary>
public sealed class NetProxyCommand : ToolCommand
{
    public override string Name => "netproxy";

    public override string Usage =>
        "usage: turfline netproxy --listen PORT --to HOST:PORT [--rtt MS] [--jitter MS] [--loss PCT] [--seed N] [--seconds S]";

    public override string Listing =>
        """
          netproxy --listen PORT --to HOST:PORT [--rtt MS] [--jitter MS] [--loss PCT] [--seed N] [--seconds S]
                             relay UDP on loopback with a round trip, jitter and loss
        """;

    [ModuleInitializer]
    internal static void Register() => CommandLine.Register(new NetProxyCommand());

    readonly Option<int> listenOption = Whole("--listen", "PORT", "the loopback port to listen on (0: the system picks)", 0, 0, 65535);
    readonly Option<string?> toOption = Text("--to", "HOST:PORT", "where to relay to (loopback only)");
    readonly Option<string?> rttOption = Text("--rtt", "MS", "round trip added, in milliseconds (default 0)");
    readonly Option<string?> jitterOption = Text("--jitter", "MS", "up to this much more each way, in milliseconds (default 0)");
    readonly Option<string?> lossOption = Text("--loss", "PCT", "datagrams lost each way, in percent (default 0)");
    readonly Option<int> seedOption = Whole("--seed", "N", "seed of the delays and losses (default 1)", 1);
    readonly Option<int> secondsOption = Whole("--seconds", "S", "stop after S seconds (default: until stopped)", 0, 0);

    protected override IEnumerable<Option> Define() => [listenOption, toOption, rttOption, jitterOption, lossOption, seedOption, secondsOption];

    protected override int Execute(ParseResult parsed, ToolRun run)
    {
        // Port 0 is both the default and a legal choice, so the value alone cannot show that the
        // option is missing.
        if (!Given(parsed, listenOption)) return run.BadUsage("--listen is needed");
        if (!OnlineAddress.TryLoopbackEndPoint(parsed.GetValue(toOption), out var to, out var why)) return run.BadUsage("--to " + why);
        if (!Number(parsed.GetValue(rttOption), 0, 10_000, out double rtt)) return run.BadUsage("--rtt needs milliseconds from 0 to 10000");
        if (!Number(parsed.GetValue(jitterOption), 0, 10_000, out double jitter)) return run.BadUsage("--jitter needs milliseconds from 0 to 10000");
        if (!Number(parsed.GetValue(lossOption), 0, 100, out double loss)) return run.BadUsage("--loss needs a percentage from 0 to 100");

        NetProxy proxy;
        try
        {
            proxy = new NetProxy(parsed.GetValue(listenOption), to!, rtt, jitter, loss, parsed.GetValue(seedOption));
        }
        catch (System.Net.Sockets.SocketException e)
        {
            return run.Failed($"cannot listen on 127.0.0.1:{parsed.GetValue(listenOption)}: {e.Message}");
        }
        // The signal handlers run on another thread and use this event to wake the one that waits
        // below.
        using var done = new ManualResetEventSlim();
        // Stopped by a signal, it stops relaying and prints its figures before it goes.
        void Stop(PosixSignalContext context)
        {
            // Cancels the default handling of the signal, which would end the process before the
            // figures are printed.
            context.Cancel = true;
            done.Set();
        }
        // Both registrations last until the proxy has been disposed. After the block a second
        // signal has its normal effect again.
        using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop))
        using (PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop))
        {
            // Prints the proxy's own port because with --listen 0 the system has picked it, and
            // the option would still say 0. The line goes to the error writer to keep standard
            // output for the JSON.
            run.Errors.WriteLine($"netproxy: 127.0.0.1:{proxy.ListenPort} -> {to}, round trip {rtt} ms, jitter {jitter} ms, loss {loss} %");
            int seconds = parsed.GetValue(secondsOption);
            // With 0, the default, the wait has no time limit. Its result is not needed, since a
            // timeout and a signal lead to the same shutdown.
            done.Wait(seconds > 0 ? TimeSpan.FromSeconds(seconds) : Timeout.InfiniteTimeSpan);
            // Disposed ahead of the output, so the counters are read after the relay has been shut
            // down.
            proxy.Dispose();
        }
        run.Output.WriteLine(MatchCommand.Write(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("datagramsToTarget", proxy.DatagramsToTarget);
            w.WriteNumber("bytesToTarget", proxy.BytesToTarget);
            w.WriteNumber("lostToTarget", proxy.LostToTarget);
            w.WriteNumber("datagramsToClient", proxy.DatagramsToClient);
            w.WriteNumber("bytesToClient", proxy.BytesToClient);
            w.WriteNumber("lostToClient", proxy.LostToClient);
            w.WriteEndObject();
        }, indented: false));
        run.Output.Flush();
        return ExitOk;
    }

    /// <summary>
    /// A missing option is valid and counts as 0. Both limits are included: for --loss "100" passes
    /// and "100.1" does not. NaN is refused without a test of its own, because its comparisons with
    /// the limits are false.
    /// </summary>
    static bool Number(string? text, double min, double max, out double value)
    {
        value = 0;
        if (text == null) return true;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
    }
}
