using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Turfline.Platform;

namespace Turfline.Online;

/// <summary>
/// Online play in the window: hosting or joining, the lobby (each picks a team; the host the
/// ball, stadium and length), the launch on both machines from the host's setup, and then the
/// match's frames, which lockstep plays (<see cref="Drives"/>) instead of the window's own tick.
/// The window calls <see cref="Update"/> once per drawn frame, outside the engine's frame.
/// </summary>
public static class OnlineGame
{
    public const string discoveryKey = "onlineDiscovery", nameKey = "onlineName", portKey = "onlinePort";
    /// <summary>Where a guest looks for hosts unless the setting says otherwise: this machine only.</summary>
    public const string defaultDiscovery = "127.255.255.255";
    /// <summary>A guest asks at most this many times, one second apart, each time the list is opened.</summary>
    public const int maxProbes = 10;

    static NetTransport? transport;
    static OnlinePeer? peer;
    static LanDiscovery? discovery;
    static LockstepMatch? match;
    static MatchSetup? wanted;
    static int probes;
    static long nextProbe;
    static bool pauseHeld, endHeld;
    static readonly InputSnapshot nothing = new();
    static readonly PlayStep launchStep = new();

    public static OnlinePeer? Peer => peer;
    public static NetTransport? Transport => transport;
    public static LockstepMatch? Match => match;
    /// <summary>Something online wants the window's frames: a connection, or a search for hosts.</summary>
    public static bool Active => peer != null || discovery != null;
    /// <summary>The match's frames belong to lockstep: the window runs none of its own.</summary>
    public static bool Drives => match != null && peer != null;
    /// <summary>The setup both machines play, once the host has sent it.</summary>
    public static MatchSetup? Played { get; private set; }
    /// <summary>The last thing that went wrong, for the menus.</summary>
    public static string Problem { get; private set; } = "";

    public static string LocalName => Prefs.GetString(nameKey, "") is { Length: > 0 } n ? n : Environment.UserName is { Length: > 0 } u ? u : "Player";

    /// <summary>Hosts on <paramref name="port"/>: listens on every interface, only on that port, for one guest.</summary>
    public static bool Host(int port)
    {
        Close();
        try
        {
            transport = NetTransport.Host(IPAddress.Any, port);
        }
        catch (SocketException e)
        {
            Problem = $"Cannot host on port {port}: {e.Message}";
            return false;
        }
        peer = new OnlinePeer(OnlineRole.Host, LocalName, transport, OnlineIdentity.Local);
        transport.Peer = peer;
        transport.HostName = LocalName;
        Problem = "";
        Log.Write($"online: hosting on port {transport.LocalPort}");
        return true;
    }

    public static bool Join(IPEndPoint at)
    {
        Close();
        try
        {
            transport = NetTransport.Join(at, IPAddress.Any);
        }
        catch (SocketException e)
        {
            Problem = $"Cannot join {at}: {e.Message}";
            return false;
        }
        peer = new OnlinePeer(OnlineRole.Guest, LocalName, transport, OnlineIdentity.Local);
        transport.Peer = peer;
        peer.SetupReceived += bytes =>
        {
            try
            {
                wanted = MatchSetupBytes.Read(bytes);
            }
            catch (MatchSetupFormatException e)
            {
                peer.Abandon("the host's setup could not be played: " + e.Message);
            }
        };
        Problem = "";
        return true;
    }

    /// <summary>The addresses a friend can join this host at: this machine's IPv4 addresses, loopback first.</summary>
    public static List<string> HostAddresses()
    {
        int port = transport?.LocalPort ?? NetTransport.defaultPort;
        var list = new List<string> { $"127.0.0.1:{port}" };
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a.Address)) list.Add($"{a.Address}:{port}");
            }
        }
        catch (NetworkInformationException) { }
        return list;
    }

    /// <summary>The discovery addresses from the setting: comma-separated IPv4 addresses, each asked at the default port.</summary>
    public static List<IPEndPoint> DiscoveryTargets()
    {
        var list = new List<IPEndPoint>();
        foreach (var part in Prefs.GetString(discoveryKey, defaultDiscovery).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (IPAddress.TryParse(part, out var a) && a.AddressFamily == AddressFamily.InterNetwork && list.Count < 8)
                list.Add(new IPEndPoint(a, NetTransport.defaultPort));
        return list;
    }

    /// <summary>Starts looking for hosts: a few requests, a second apart.</summary>
    public static void StartDiscovery()
    {
        if (discovery == null)
        {
            try
            {
                discovery = new LanDiscovery(IPAddress.Any);
            }
            catch (SocketException e)
            {
                Problem = "Cannot look for games: " + e.Message;
                return;
            }
        }
        probes = 0;
        nextProbe = 0;
    }

    public static IReadOnlyList<(IPEndPoint at, string name)> Found => discovery?.Found ?? Array.Empty<(IPEndPoint, string)>();

    public static void StopDiscovery()
    {
        discovery?.Dispose();
        discovery = null;
    }

    /// <summary>The guest's pick; sent again whenever it changes while in the lobby.</summary>
    public static void ChooseTeam(string teamId) => peer?.SendChoice(new GuestChoice(teamId, (byte)PtInput.inputTypes.keyboard));

    /// <summary>The host starts: the setup is built from its picks and the guest's team, and both launch it.</summary>
    public static bool StartMatch(string hostTeam, string? ballPath, string fieldScene, float minutes)
    {
        if (peer is not { Role: OnlineRole.Host, Phase: OnlinePhase.Lobby }) return false;
        string guestTeam = peer.Choice?.Team ?? "";
        if (!NationalTeams.All.Any(t => t.id == guestTeam)) return Fail("Waiting for your friend's team");
        if (guestTeam == hostTeam) return Fail("Both picked the same team: one of you picks another");
        int seed = (int)(NetTransport.Now & 0x7FFFFFFF);
        wanted = HeadlessSession.Setup(TeamContent.PathOf(hostTeam), TeamContent.PathOf(guestTeam), minutes, fieldScene) with
        {
            Kind = MatchKind.online, Input1 = PtInput.inputTypes.keyboard, Input2 = PtInput.inputTypes.keyboard, Seed = seed,
            Ball = ballPath ?? BallContent.defaultPath, KeepAudio = true, LoadingScene = "",
        };
        return true;
    }

    static bool Fail(string why)
    {
        Problem = why;
        return false;
    }

    /// <summary>
    /// One drawn frame: the network, a launch that is due, and while lockstep drives, the frames
    /// of play it has both records for (each seeing <paramref name="reading"/>). Returns the number of frames played.
    /// </summary>
    public static int Update(InputSnapshot reading)
    {
        if (discovery != null)
        {
            long now = NetTransport.Now;
            if (probes < maxProbes && now >= nextProbe)
            {
                discovery.Probe(DiscoveryTargets());
                probes++;
                nextProbe = now + 1_000_000;
            }
            discovery.Poll();
        }
        if (peer == null || transport == null) return 0;
        if (wanted != null && match == null && peer.Phase == OnlinePhase.Lobby) Launch(wanted);
        if (match != null) match.Reading = reading;
        if (match != null) People(reading);
        // The person may have left (the connection is closed then).
        if (peer == null || transport == null) return 0;
        int before = peer.FramesPlayed;
        transport.Poll();
        return peer.FramesPlayed - before;
    }

    /// <summary>Pause, resume and ending as the person asks, from the raw reading (play's own keys are its records).</summary>
    static void People(InputSnapshot reading)
    {
        var p = peer!;
        bool pause = reading.keys[(int)Key.Escape] || PadPressed(reading, PadButton.Start);
        bool end = reading.keys[(int)Key.Q] || PadPressed(reading, PadButton.Back);
        bool pausePressed = pause && !pauseHeld, endPressed = end && !endHeld;
        pauseHeld = pause;
        endHeld = end;
        long now = NetTransport.Now;
        if (p.Phase == OnlinePhase.Ended)
        {
            // Finished: the window's own frames show the results. Otherwise a key leaves.
            if (p.End == OnlineEnd.Finished) LetGo();
            else if (pausePressed || endPressed) Leave();
            return;
        }
        if (endPressed && p.CanAbandon(now))
        {
            p.Abandon($"{p.LocalName} ended the match: no inputs from {p.PeerName} for {p.Waiting(now) / 1_000_000} s");
            return;
        }
        if (!pausePressed) return;
        if (p.Phase == OnlinePhase.Paused || p.PausedBy.Length > 0) p.Resume(now);
        else if (p.Phase == OnlinePhase.Playing) p.RequestPause();
    }

    static bool PadPressed(InputSnapshot r, PadButton b)
    {
        for (int i = 0; i < InputSnapshot.MaxPads; i++)
            if (r.padConnected[i] && r.padButtons[i, (int)b]) return true;
        return false;
    }

    /// <summary>
    /// Launches the setup here exactly as on the other machine: from the same clock and generator,
    /// the launch's frames undrawn and with nothing pressed, to the kick-off; then lockstep takes over.
    /// </summary>
    static void Launch(MatchSetup setup)
    {
        var p = peer!;
        wanted = null;
        int localPerson = p.Role == OnlineRole.Host ? 0 : 1;
        var start = new RandomGenerator(setup.Seed ?? Rng.DefaultSeed).State;
        MatchStart.Pending = new MatchStart(launchClock, launchClock, 0, 0, start.Item1, start.Item2, start.Item3, start.Item4);
        GameTime.TimeScale = 1f;
        if (!PtMatch.Start(setup))
        {
            p.Abandon("the match could not be launched here");
            return;
        }
        bool drawn = Screen.IsDrawn;
        Screen.IsDrawn = false;
        try
        {
            for (int i = 0; i < HeadlessSession.launchFrames; i++)
            {
                // Records play from the input manager's first frame (nothing pressed on either side); before it, bare frames.
                if (PtMatchInputManager.Instance == null) FrameLoop.Step(nothing, FixedTicker.Step);
                else launchStep.Tick(nothing, default, default);
                if (PtMatch.Instance is { state: PtMatch.states.kickOff }) break;
            }
        }
        finally
        {
            Screen.IsDrawn = drawn;
        }
        var m = PtMatch.Instance;
        if (m == null || m.state != PtMatch.states.kickOff)
        {
            p.Abandon("the match did not reach its kick-off here");
            return;
        }
        Played = setup;
        match = new LockstepMatch(m, localPerson, LockstepMatch.Devices);
        MatchInputs.Relay = match.Choose;
        if (p.Role == OnlineRole.Host) p.SendSetup(MatchSetupBytes.Write(setup), match);
        else p.SendReady(match, NetTransport.Now);
        Log.Write($"online: {setup.Team1} v {setup.Team2} launched; lockstep plays from the kick-off");
    }

    /// <summary>The clock both machines launch from (any value both use would do).</summary>
    const double launchClock = 600.0;

    /// <summary>A finished match: the window's own frames go on (the results panel); the connection closes.</summary>
    static void LetGo()
    {
        match = null;
        MatchInputs.Relay = null;
        Close();
    }

    /// <summary>An abandoned or broken match: back to the menus, nothing paid.</summary>
    public static void Leave()
    {
        bool inMatch = match != null;
        LetGo();
        if (inMatch) PtMatch.EndMatchAndLoadNextScene();
    }

    /// <summary>Closes the connection and the discovery socket; nothing listens afterwards.</summary>
    public static void Close()
    {
        if (peer != null && peer.Phase != OnlinePhase.Ended) peer.Abandon(peer.LocalName + " left");
        try
        {
            transport?.Poll();
        }
        catch (ObjectDisposedException) { }
        transport?.Dispose();
        transport = null;
        peer = null;
        match = null;
        wanted = null;
        MatchInputs.Relay = null;
        StopDiscovery();
    }

    /// <summary>Lines for the screen while lockstep drives: the wait, the pause, the end. Empty when there is nothing to say.</summary>
    public static string Banner()
    {
        var p = peer;
        if (p == null || match == null) return "";
        long now = NetTransport.Now;
        if (p.Phase == OnlinePhase.Ended) return $"{p.EndMessage}\nPress Esc to leave";
        if (p.Phase == OnlinePhase.Countdown) return p.CountdownLeft(now) > 0 ? "Get ready" : "";
        if (p.Phase == OnlinePhase.Ready) return $"Waiting for {Name(p)} to be ready";
        if (p.Phase == OnlinePhase.Paused || p.PausedBy.Length > 0)
            return $"PAUSED by {p.PausedBy}\nEsc or Start: resume";
        long waiting = p.Waiting(now);
        if (waiting <= 0) return "";
        var line = $"Waiting for {Name(p)}... {waiting / 1_000_000} s";
        return p.CanAbandon(now) ? line + "\nQ or Back: end the match (abandoned)" : line;
    }

    static string Name(OnlinePeer p) => p.PeerName.Length > 0 ? p.PeerName : "your friend";

    /// <summary>The HUD's line: who is on the other side.</summary>
    public static string PeerLine() => peer is { PeerName.Length: > 0 } p && match != null ? "v " + p.PeerName : "";

    /// <summary>The performance overlay's online lines.</summary>
    public static string Figures()
    {
        var p = peer;
        if (p == null) return "";
        return $"\nonline {p.Role.ToString().ToLowerInvariant()} v {p.PeerName}\nround trip {p.RttMs:0} ms  jitter {p.JitterMs:0} ms\n" +
            $"delay {p.Delay} frames  stalls {p.Stalls} ({p.StalledTicks} ticks)\nframes {p.FramesPlayed}";
    }

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => StaticResets.Register(ResetStatics);

    internal static void ResetStatics()
    {
        Close();
        Played = null;
        Problem = "";
        pauseHeld = endHeld = false;
        probes = 0;
        nextProbe = 0;
    }
}
