using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Hud;

/// <summary>
/// A short hint on the HUD while a restart waits for a person (kick-off, goal kick, throw-in,
/// corner, their keeper holding the ball): after <see cref="delay"/> seconds it names the key or
/// button that takes the kick on that person's device, until the ball is played. A computer's
/// restart shows nothing.
/// </summary>
public sealed class PtRestartPrompt : Behaviour
{
    public float delay = 1f;
    /// <summary>The box shown and hidden; the behaviour itself stays active to watch the match.</summary>
    public SceneObject? box;
    public Text? label;

    PtTeam? waitingTeam;
    float waitingSince = -1f;
    PtInput.inputTypes shownType;
    int shownPerson = -1;
    string shownText = "";

    public bool IsShowing => box != null && box.ActiveSelf;
    public string Text => shownText;

    protected internal override void Start() => Hide();

    protected internal override void Update()
    {
        var team = WaitingPersonTeam(PtMatch.Instance);
        if (team == null)
        {
            waitingTeam = null;
            waitingSince = -1f;
            Hide();
            return;
        }
        if (team != waitingTeam)
        {
            waitingTeam = team;
            waitingSince = GameTime.Time;
            Hide();
        }
        if (GameTime.Time - waitingSince < delay) return;
        Show(team);
    }

    /// <summary>The team of a person whose restart is waiting to be taken, or null.</summary>
    public static PtTeam? WaitingPersonTeam(PtMatch? m)
    {
        if (m == null || m.IsDestroyed) return null;
        PtTeam? team = m.state switch
        {
            PtMatch.states.kickOff => m.kickoffTeam,
            PtMatch.states.throwIn or PtMatch.states.cornerKick or PtMatch.states.goalKick => m.throwInTeam,
            PtMatch.states.play when m.IsGoalkeeperHoldingTheBall() => m.ballPlayer?.team,
            _ => null,
        };
        return team != null && team.IsUserControlled ? team : null;
    }

    void Show(PtTeam team)
    {
        int person = team.userControlIndex;
        var type = team.InputType;
        if (PtMatch.Instance is { setup.Online: true })
        {
            // Online the other person's restart is theirs to take; this one's reads the keys of a person alone.
            if (Turfline.Online.OnlineGame.Match?.LocalPerson != person)
            {
                Hide();
                return;
            }
            person = 0;
        }
        // The text is made once per wait, not every frame.
        if (person != shownPerson || type != shownType || shownText.Length == 0)
        {
            shownPerson = person;
            shownType = type;
            var key = PtBindings.Describe(person, type, PtBindings.actions.pass);
            shownText = key.Length == 0 ? "" : (TwoPeople() ? "P" + (person + 1) + "  " : "") + key + "  PASS";
            if (label != null) label.text = shownText;
        }
        if (shownText.Length > 0) box?.SetActive(true);
    }

    static bool TwoPeople()
    {
        var m = PtMatch.Instance;
        return m != null && !m.setup.Online && m.leftTeam != null && m.rightTeam != null && m.leftTeam.IsUserControlled && m.rightTeam.IsUserControlled;
    }

    void Hide()
    {
        if (box != null && box.ActiveSelf) box.SetActive(false);
        shownText = "";
        shownPerson = -1;
    }
}
