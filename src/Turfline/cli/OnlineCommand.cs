/*
 * Plays one side of an online match and prints its result as JSON. Execute opens a NetTransport,
 * ties an OnlinePeer to it and drives both from one polling loop. The guest sends its choice, the
 * host answers with a setup made by HostSetup, and each side launches that same setup through
 * Launch. The loop runs until the peer has ended and settled, and the kind of end then decides
 * between a desync report, an error and the result. The locals match and played, set in the peer's
 * event handlers, carry the game to the code after the loop.
 */
using System.CommandLine;
using System.Globalization;
using System.Net;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Turfline.Online;
using Turfline.Platform;

namespace Turfline.Cli;

/// <summary>
/// <c>turfline online host|join</c>: one side of an online match without a window. The host
/// listens on the chosen port and address (loopback unless told otherwise) for one guest; the
/// guest connects. The host's setup is played; the result is printed as <c>match --json</c>
/// prints it, with <c>"abandoned"</c> and the connection's figures. Exit 0 for a played or
/// abandoned match, 1 for a desync or a refused handshake, 2 for usage.
/// </summary>
public sealed class OnlineCommand : ToolCommand
{
    public override string Name => "online";

    public override string Usage =>
        "usage: turfline online host [--port P] [--bind ADDRESS] [--bot | --inputs FILE] [--home ID] [--away ID]\n" +
        "                            [--minutes M] [--seed N] [--field ID] [--record PATH] [--name NAME] [--wait S]\n" +
        "       turfline online join HOST:PORT [--bot | --inputs FILE] [--away ID] [--record PATH] [--name NAME] [--wait S]";

    public override string Listing =>
        """
          online host [--port P] [--bind ADDRESS] [--bot | --inputs FILE] [--home ID] [--away ID] [--minutes M]
                      [--seed N] [--field ID] [--record PATH] [--name NAME] [--wait S]
          online join HOST:PORT [--bot | --inputs FILE] [--away ID] [--record PATH] [--name NAME] [--wait S]
                             play one side of an online match without a window and print the result
        """;

    [ModuleInitializer]
    internal static void Register() => CommandLine.Register(new OnlineCommand());

    /// <summary>Seconds an ended match keeps sending so the peer gets its last inputs.</summary>
    const double lingerSeconds = 3;

    readonly Argument<string> modeArgument = new("mode") { Description = "host or join" };
    readonly Argument<string?> addressArgument = new("address") { Description = "HOST:PORT to join", Arity = ArgumentArity.ZeroOrOne };
    readonly Option<int> portOption = Whole("--port", "P", $"the port to host on (default {NetTransport.defaultPort}; 0: the system picks)", NetTransport.defaultPort, 0, 65535);
    readonly Option<string?> bindOption = Text("--bind", "ADDRESS", "the address to host on (default 127.0.0.1; 0.0.0.0 for every one)");
    readonly Option<bool> botOption = Flag("--bot", "a computer person plays this side (the default)");
    readonly Option<string?> inputsOption = Text("--inputs", "FILE", "play this side from a recorded input stream");
    readonly Option<string?> homeOption = Text("--home", "ID", "the host's team (drawn from the seed when left out)");
    readonly Option<string?> awayOption = Text("--away", "ID", "the guest's team (the guest's own pick, or drawn)");
    readonly Option<string?> fieldOption = Text("--field", "ID", "the stadium: green, red or blue (drawn when left out)");
    readonly Option<int> seedOption = Whole("--seed", "N", "the match's seed (default: drawn by the host)", 0);
    readonly Option<string?> minutesOption = Text("--minutes", "M", "both halves together, in minutes (default 4)");
    readonly Option<string?> recordOption = Text("--record", "PATH", "write the match's replay to PATH (a desync report goes beside it)");
    readonly Option<string?> nameOption = Text("--name", "NAME", "the name the other side sees");
    readonly Option<int> waitOption = Whole("--wait", "S", "seconds to wait for a guest or the host (default 120)", 120, 1, 3600);

    protected override IEnumerable<Argument> Arguments() => [modeArgument, addressArgument];

    protected override IEnumerable<Option> Define() =>
        [portOption, bindOption, botOption, inputsOption, homeOption, awayOption, fieldOption, seedOption, minutesOption, recordOption, nameOption, waitOption];

    sealed class Options
    {
        public bool host;
        /// <summary>
        /// Set for a guest only; Read does not return a joining side without it.
        /// </summary>
        public IPEndPoint? join;
        public IPAddress bind = IPAddress.Loopback;
        public int port, waitSeconds, seed;
        /// <summary>
        /// Tells --seed 0 from no --seed at all. The seed field is 0 in both cases, but in the
        /// second HostSetup draws one.
        /// </summary>
        public bool seeded;
        /// <summary>
        /// Null leaves a choice open. The home team and field are used by the host alone, while a
        /// guest sends its away team as a wish that the host may overrule.
        /// </summary>
        public string? home, away, field, inputsPath, record;
        public float minutes = PtMatch.defaultDuration;
        public string name = "";
    }

    /// <summary>
    /// Bad arguments and an unreadable inputs file end as usage errors. Socket errors, a wait that
    /// runs out, a refusal and a desync end as failures. An abandoned match still prints its result
    /// and ends with ExitOk, provided it was launched.
    /// </summary>
    protected override int Execute(ParseResult parsed, ToolRun run)
    {
        var o = Read(parsed, run);
        if (o == null) return ExitUsage;
        Log.Sink = line => run.Errors.WriteLine(line);
        run.OnExit(() => StaticState.ResetAll());
        byte[]? recorded = null;
        if (o.inputsPath != null)
        {
            try
            {
                // Read whole before a socket is opened, so a wrong path ends the command before
                // the other side is contacted.
                recorded = File.ReadAllBytes(o.inputsPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return run.BadUsage($"cannot read --inputs {o.inputsPath}: {e.Message}");
            }
        }

        NetTransport transport;
        try
        {
            // The guest's second argument follows the target: loopback for a host on this machine,
            // otherwise any interface, because a socket bound to loopback cannot reach another
            // machine.
            transport = o.host ? NetTransport.Host(o.bind, o.port) : NetTransport.Join(o.join!, IPAddress.IsLoopback(o.join!.Address) ? IPAddress.Loopback : IPAddress.Any);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            return run.Failed(o.host ? $"cannot host on {o.bind}:{o.port}: {e.Message}" : $"cannot open a socket: {e.Message}");
        }
        // Here the underscore is a real variable, not a discard, and it disposes the transport on
        // each return below.
        using var _ = transport;
        var peer = new OnlinePeer(o.host ? OnlineRole.Host : OnlineRole.Guest, o.name, transport, OnlineIdentity.Local);
        // The peer is linked here and its event handlers are attached below, both before the first
        // Poll, so that a message taken in by Poll finds its listener.
        transport.Peer = peer;
        LockstepMatch? match = null;
        MatchSetup? played = null;
        // Person 0 is the host with the home team, and person 1 the guest with the away team.
        int localPerson = o.host ? 0 : 1;
        // Chooses who supplies this side's record for each frame. The lambda binds the loaded
        // bytes, so a recorded stream has the same signature as the bot.
        Func<LockstepMatch, int, byte[]?> person = recorded == null ? LockstepMatch.Bot : (m, frame) => Recorded(m, frame, recorded);

        if (o.host)
        {
            run.Errors.WriteLine($"online: hosting on {o.bind}:{transport.LocalPort}");
            peer.ChoiceReceived += choice =>
            {
                // A repeated choice must not start a second match over the running one; the first
                // choice stands.
                if (match != null) return;
                played = HostSetup(o, choice);
                // Launched before the setup goes out, because SendSetup needs the match as well as
                // the bytes.
                match = Launch(played, localPerson, person);
                peer.SendSetup(MatchSetupBytes.Write(played), match);
            };
        }
        else
        {
            peer.SetupReceived += bytes =>
            {
                try
                {
                    // The guest plays exactly what the bytes say and adds none of its own options,
                    // since both sides must simulate the same match.
                    played = MatchSetupBytes.Read(bytes);
                    match = Launch(played, localPerson, person);
                    peer.SendReady(match, NetTransport.Now);
                }
                catch (Exception e) when (e is MatchSetupFormatException or InvalidOperationException)
                {
                    // Ends the session with a reason instead of letting the exception escape from
                    // the loop. The match variable is still null if the launch failed, so the
                    // command then ends as a failure with the peer's message.
                    peer.Abandon("the host's setup could not be played: " + e.Message);
                }
            };
        }

        // The network clock counts microseconds, so the default 120 s become 120,000,000. The long
        // factor matters: the permitted 3600 s are 3,600,000,000, more than an int can hold.
        long waitUntil = NetTransport.Now + o.waitSeconds * 1_000_000L;
        // Zero stands for not ended yet; the loop stores the time when it first sees the ended
        // phase.
        long endedAt = 0;
        bool chose = false;
        while (true)
        {
            transport.Poll();
            long now = NetTransport.Now;
            // The choice goes out once, on the first pass that finds the guest in the lobby; the
            // flag stops later passes from repeating it.
            if (!chose && peer.Role == OnlineRole.Guest && peer.Phase == OnlinePhase.Lobby)
            {
                chose = true;
                peer.SendChoice(new GuestChoice(o.away ?? "", (byte)PtInput.inputTypes.keyboard));
            }
            // The "or" belongs to the pattern, so the time limit applies to both phases. It covers
            // only the time before play; after that, CanAbandon decides when silence has lasted
            // too long.
            if (peer.Phase is OnlinePhase.Greeting or OnlinePhase.Lobby && now > waitUntil)
            {
                return run.Failed(o.host ? $"no guest came within {o.waitSeconds} s" : $"the host did not answer within {o.waitSeconds} s");
            }
            if (peer.CanAbandon(now)) peer.Abandon($"no inputs from {peer.PeerName} for {peer.Waiting(now) / 1_000_000} s");
            if (peer.Phase == OnlinePhase.Ended)
            {
                if (endedAt == 0) endedAt = now;
                // Leaves at once when the peer has settled. Otherwise it goes on polling for
                // lingerSeconds, 3,000,000 microseconds after the end was first seen, so a
                // vanished peer cannot hold the command open.
                if (peer.Settled || now - endedAt > lingerSeconds * 1_000_000) break;
            }
            // A short rest between polls, so that the loop does not keep a processor core busy.
            Thread.Sleep(1);
        }
        // The last reliable messages (a refusal, a desync, a farewell) get out before the socket closes.
        for (long until = NetTransport.Now + 300_000; NetTransport.Now < until; Thread.Sleep(5)) transport.Poll();

        // Comes before the exit below, since a desync returns a failure and would otherwise leave
        // no report behind.
        if (peer.End == OnlineEnd.Desync) WriteDesyncReport(peer, o.record, run.Errors);
        if (peer.End is OnlineEnd.Refused or OnlineEnd.Desync)
        {
            run.Errors.WriteLine("error: " + peer.EndMessage);
            return ExitFailed;
        }
        // The session ended without a refusal or a desync but also without a launched match, so
        // there is no result to print.
        if (match == null || played == null) return run.Failed(peer.EndMessage);
        // WriteReplay needs a finished recording. A match that ended in any other way skips this
        // step and still gets its result printed.
        if (o.record != null && peer.End == OnlineEnd.Finished)
        {
            try
            {
                MatchCommand.WriteReplay(o.record);
            }
            catch (InvalidOperationException e)
            {
                return run.Failed(e.Message);
            }
        }
        run.Output.WriteLine(ResultJson(peer, match, played));
        run.Output.Flush();
        return ExitOk;
    }

    /// <summary>
    /// Gives the checked options, or null once the error has been reported. Team and field names
    /// are replaced by the ids from the game's own lists, which the later lookups rely on.
    /// </summary>
    Options? Read(ParseResult p, ToolRun run)
    {
        var o = new Options
        {
            port = p.GetValue(portOption), waitSeconds = p.GetValue(waitOption), seed = p.GetValue(seedOption),
            seeded = Given(p, seedOption), home = p.GetValue(homeOption), away = p.GetValue(awayOption),
            field = p.GetValue(fieldOption), inputsPath = p.GetValue(inputsOption), record = p.GetValue(recordOption),
        };
        string mode = p.GetValue(modeArgument) ?? "";
        string? address = p.GetValue(addressArgument);
        if (mode == "host")
        {
            o.host = true;
            if (address != null) return Bad(run, $"host takes no address; --port and --bind say where to listen, not '{address}'");
            // IPAddress.TryParse also accepts IPv6, hence the separate test of the address family.
            // A failed parse leaves o.bind null, which does no harm because the options are then
            // thrown away.
            if (p.GetValue(bindOption) is { } bind && (!IPAddress.TryParse(bind, out o.bind!) || o.bind.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork))
                return Bad(run, $"--bind needs an IPv4 address, not '{bind}'");
        }
        else if (mode == "join")
        {
            if (!OnlineAddress.TryEndPoint(address, out o.join, out var why)) return Bad(run, "join " + why);
            // Tests whether the options were typed, not their values, so even --port with the
            // default number is refused for a guest.
            if (Given(p, portOption) || Given(p, bindOption)) return Bad(run, "--port and --bind are for the host");
        }
        else return Bad(run, $"the first word is host or join, not '{mode}'");
        if (p.GetValue(botOption) && o.inputsPath != null) return Bad(run, "--bot and --inputs both say who plays; give one");
        // An absent option keeps the default length. NaN has to be caught by the finite check,
        // because it passes both range comparisons.
        if (p.GetValue(minutesOption) is { } v &&
            (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.minutes) || !float.IsFinite(o.minutes) || o.minutes <= 0 || o.minutes > 90))
            return Bad(run, $"--minutes needs a number above 0 and at most 90, not '{v}'");
        var ids = NationalTeams.All.Select(t => t.id).ToArray();
        if (o.home != null && (o.home = FindTeam(o.home, ids)) == null) return Bad(run, UnknownTeam(p.GetValue(homeOption)!, ids));
        if (o.away != null && (o.away = FindTeam(o.away, ids)) == null) return Bad(run, UnknownTeam(p.GetValue(awayOption)!, ids));
        if (o.home != null && o.home == o.away) return Bad(run, SameTeam("--home", "--away", o.home));
        if (o.field != null)
        {
            var field = Array.Find(AppContent.fields, f => string.Equals(f.id, o.field, StringComparison.OrdinalIgnoreCase));
            if (field == null) return Bad(run, $"unknown field '{o.field}' (known: {string.Join(", ", AppContent.fields.Select(f => f.id))})");
            // HostSetup finds the field again by exact comparison, so the list's own spelling must
            // be stored.
            o.field = field.id;
        }
        o.name = p.GetValue(nameOption) ?? (o.host ? "Host" : "Guest");
        return o;
    }

    /// <summary>
    /// Execute turns the null into ExitUsage, so the value that BadUsage returns is not needed
    /// here.
    /// </summary>
    static Options? Bad(ToolRun run, string message)
    {
        run.BadUsage(message);
        return null;
    }

    /// <summary>The host's setup: its own options, the guest's team when the host left it open, the rest drawn from the seed.</summary>
    static MatchSetup HostSetup(Options o, GuestChoice choice)
    {
        // The host draws the seed; the network's clock is as good a source as any for that.
        int seed = o.seeded ? o.seed : (int)(NetTransport.Now & 0x7FFFFFFF);
        // Has its own generator, so these draws take nothing from the game's Rng, which Launch
        // starts afresh from the same seed. A seed taken from the clock is never negative, as the
        // mask clears the sign bit. The draws below must keep their order for a given seed to give
        // the same teams and field.
        var draw = new RandomGenerator(seed);
        var ids = NationalTeams.All.Select(t => t.id).ToArray();
        // The host's --away wins over the guest's wish, and a wish that FindTeam does not know
        // counts as none.
        string? guestTeam = o.away ?? FindTeam(choice.Team, ids);
        string home = o.home ?? Pick(ids, draw, guestTeam);
        // If the host has fixed its team and the guest asks for the same one, the guest gets a
        // drawn team instead. A home team that was drawn has already avoided the guest's wish.
        string away = guestTeam != null && guestTeam != home ? guestTeam : Pick(ids, draw, home);
        var field = o.field != null ? Array.Find(AppContent.fields, f => f.id == o.field)! : AppContent.fields[draw.Range(0, AppContent.fields.Length)];
        // Each side is a person playing from the records; the guest's input type comes in its choice.
        var guestInput = (PtInput.inputTypes)choice.InputType;
        // The type arrives as a plain byte from the other side and may be any number. Undefined
        // values, invalid and ai fall back to the keyboard, so the second side is set up as a
        // person's.
        if (guestInput is PtInput.inputTypes.invalid or PtInput.inputTypes.ai || !Enum.IsDefined(guestInput)) guestInput = PtInput.inputTypes.keyboard;
        return HeadlessSession.Setup(TeamContent.PathOf(home), TeamContent.PathOf(away), o.minutes, field.sceneName) with
        {
            Kind = MatchKind.online, Input1 = PtInput.inputTypes.keyboard, Input2 = guestInput, Seed = seed,
        };
    }

    /// <summary>
    /// Repeats the draw until it differs from the excluded id; null excludes nothing. The list
    /// needs at least one other id for the loop to end.
    /// </summary>
    static string Pick(string[] ids, RandomGenerator draw, string? exclude)
    {
        while (true)
        {
            var id = ids[draw.Range(0, ids.Length)];
            if (id != exclude) return id;
        }
    }

    /// <summary>A recorded input stream: one <see cref="PlayInput"/> record per frame; past its end nothing is pressed. Half time is left as the bot leaves it.</summary>
    static byte[]? Recorded(LockstepMatch m, int frame, byte[] stream)
    {
        // Starts as zeros, which is what a frame past the end of the stream keeps. The record has
        // room for the input and, right behind it, a choice byte.
        var record = new byte[LockstepMatch.recordSize];
        // Multiplied as long, so that a high frame number cannot wrap. The cast back to int below
        // is sound because the check has shown that the position lies inside the array.
        long at = (long)frame * PlayInput.Size;
        // Copies whole inputs only: a stream of two and a half records serves frames 0 and 1, and
        // frame 2 gets zeros.
        if (at + PlayInput.Size <= stream.Length) stream.AsSpan((int)at, PlayInput.Size).CopyTo(record);
        // Without this choice a recorded side would never ask to leave half time, as the stream
        // holds inputs and no choices.
        if (m.Match.state == PtMatch.states.halfTime) record[PlayInput.Size] = (byte)PlayChoice.leaveHalfTime;
        return record;
    }

    /// <summary>
    /// Shared by host and guest, so both start from the setup's seed and differ only in which
    /// person is local.
    /// </summary>
    static LockstepMatch Launch(MatchSetup setup, int localPerson, Func<LockstepMatch, int, byte[]?> person)
    {
        var session = new HeadlessSession().Start(setup.Seed ?? Rng.DefaultSeed);
        // Saved and put back around session.Launch, so diagnostics keep going to the error writer
        // whatever the launch does to the sink.
        var sink = Log.Sink;
        var m = session.Launch(setup);
        Log.Sink = sink;
        return new LockstepMatch(m, localPerson, person);
    }

    static string ResultJson(OnlinePeer peer, LockstepMatch match, MatchSetup setup)
    {
        // The setup stores the field's scene name, while the report shows its id; a scene that is
        // not in the list is printed by its own name. A negative difficulty is reported as 0.
        var report = MatchCommand.ReportOf(match.Match, setup.Seed ?? 0, setup.Minutes, Math.Max(0, setup.Difficulty),
            Array.Find(AppContent.fields, f => f.sceneName == setup.Field)?.id ?? setup.Field ?? "");
        // Play runs at 60 frames a second, so 7,200 frames are 120 s. Counting at least one frame
        // keeps the rates below from dividing by zero.
        double seconds = Math.Max(1, peer.FramesPlayed) / 60.0;
        return MatchCommand.WriteJson(report, w =>
        {
            // A dropped connection counts as abandoned too; the "ended" text tells the two apart.
            w.WriteBoolean("abandoned", peer.End is OnlineEnd.Abandoned or OnlineEnd.Dropped);
            w.WriteString("ended", peer.EndMessage);
            w.WriteStartObject("online");
            w.WriteString("role", peer.Role == OnlineRole.Host ? "host" : "guest");
            w.WriteString("peer", peer.PeerName);
            w.WriteNumber("framesPlayed", peer.FramesPlayed);
            w.WriteString("matchState", match.Match.state.ToString());
            w.WriteNumber("rttMs", Math.Round(peer.RttMs, 1));
            w.WriteNumber("jitterMs", Math.Round(peer.JitterMs, 1));
            w.WriteNumber("meanDelay", Math.Round(peer.MeanDelay, 2));
            w.WriteNumber("delay", peer.Delay);
            w.WriteNumber("stalls", peer.Stalls);
            w.WriteNumber("stalledTicks", peer.StalledTicks);
            w.WriteNumber("bytesSentPerSecond", Math.Round(peer.BytesSent / seconds));
            w.WriteNumber("bytesReceivedPerSecond", Math.Round(peer.BytesReceived / seconds));
            w.WriteNumber("datagramsSent", peer.DatagramsSent);
            w.WriteNumber("dropped", peer.Guard.Dropped);
            w.WriteEndObject();
        });
    }

    /// <summary>The desync report: the last frames' inputs and both sides' part hashes, beside the replay (or in the temporary folder).</summary>
    static void WriteDesyncReport(OnlinePeer peer, string? replayPath, TextWriter errors)
    {
        // Without a recorded divergence there is nothing to compare, so no report is made.
        if (peer.Divergence is not { } d) return;
        // A replay path of "a.bin" gives "a.bin.desync.json" in the same folder. Without one, the
        // role in the name keeps the host and guest on one machine from overwriting each other's
        // report.
        string path = replayPath != null
            ? Path.GetFullPath(replayPath) + ".desync.json"
            : Path.Combine(Path.GetTempPath(), $"turfline-desync-{(peer.Role == OnlineRole.Host ? "host" : "guest")}-{d.Frame}.json");
        try
        {
            using var file = File.Create(path);
            // Disposed before the file, in reverse order of declaration, so the writer's last
            // bytes still reach an open stream.
            using var w = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
            peer.History.WriteReport(w, peer.EndMessage, d.Frame, d.Local, d.Peer, peer.LocalName, peer.PeerName);
            errors.WriteLine("online: desync report written to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write is reported but not raised, so the desync itself stays the error that
            // the command ends with.
            errors.WriteLine($"online: the desync report could not be written to {path}: {e.Message}");
        }
    }
}
