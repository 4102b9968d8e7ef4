namespace Zelvaro.Game;

/// <summary>
/// The WORLD RECORDS section at work. The name button, pressed, takes typing: letters, digits, space
/// and dash (Shift for capitals), Backspace to rub out, Enter to keep the name once it is one (3 to
/// 16 characters, starting and ending with a letter or digit), Esc to leave it as it was; the panel's
/// arrows stand aside meanwhile. The delete button asks the records server to forget this player.
/// </summary>
public sealed class PlayerNameView : MonoBehaviour
{
    public const string NameRule = "3 to 16 letters, digits, spaces or dashes. Enter keeps it, Esc cancels.";
    public const string PressToChange = "Press the name to change it. The world records show it beside your laps.";

    static readonly KeyCode[] Letters = Enumerable.Range(0, 26).Select(i => KeyCode.A + i).ToArray();
    static readonly KeyCode[] Digits = Enumerable.Range(0, 10).Select(i => KeyCode.Zero + i).ToArray();
    static readonly KeyCode[] PadDigits = Enumerable.Range(0, 10).Select(i => KeyCode.Kp0 + i).ToArray();

    public Text nameLabel = null!;
    public Text hint = null!;
    public Text server = null!;
    public Text playerId = null!;
    public Button? forgetButton;
    public Text forgetStatus = null!;
    public KeyboardNavigator? navigator;

    public bool editing { get; private set; }

    /// <summary>The text typed so far while editing.</summary>
    public string typed { get; private set; } = "";

    int startedFrame;

    protected override void OnEnable()
    {
        editing = false;
        forgetStatus.text = "";
        Refresh();
    }

    protected override void OnDisable()
    {
        editing = false;
        if (navigator != null) navigator.suspended = false;
    }

    /// <summary>The name button: starts typing, or keeps what was typed when pressed again.</summary>
    public void Press()
    {
        if (editing)
        {
            Keep();
            return;
        }
        editing = true;
        typed = RecordsClient.PlayerName == RecordsClient.DefaultName && PlayerPrefs.GetString(PrefKeys.PlayerName, "").Length == 0 ? "" : RecordsClient.PlayerName;
        startedFrame = Time.frameCount;
        if (navigator != null) navigator.suspended = true;
        Refresh();
    }

    /// <summary>Keeps the typed name when it is one; otherwise says why and goes on typing.</summary>
    public void Keep()
    {
        if (!RecordsClient.SetPlayerName(typed))
        {
            hint.text = "NOT A NAME: " + NameRule;
            hint.color = Palette.Danger;
            return;
        }
        editing = false;
        if (navigator != null) navigator.suspended = false;
        Refresh();
    }

    public void Cancel()
    {
        editing = false;
        if (navigator != null) navigator.suspended = false;
        Refresh();
    }

    /// <summary>Asks the server to delete this player's records; the line under the button says how it went.</summary>
    public void Forget()
    {
        if (!RecordsClient.Configured)
        {
            forgetStatus.text = "NO RECORDS SERVER IS SET: THERE IS NOTHING TO DELETE.";
            return;
        }
        forgetStatus.text = "DELETING...";
        RecordsClient.Forget((done, reason) =>
        {
            if (!IsAlive(this)) return;
            forgetStatus.text = done ? "YOUR WORLD RECORDS WERE DELETED." : "NOT DELETED: " + RecordsClient.Shown(reason).ToUpperInvariant();
        });
    }

    protected override void Update()
    {
        if (!editing || Time.frameCount == startedFrame) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Cancel();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.KpEnter))
        {
            Keep();
            return;
        }
        var before = typed;
        if (Input.GetKeyDown(KeyCode.Backspace) && typed.Length > 0) typed = typed[..^1];
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        for (int i = 0; i < Letters.Length; i++)
            if (Input.GetKeyDown(Letters[i])) Type((char)((shift ? 'A' : 'a') + i));
        for (int i = 0; i < Digits.Length; i++)
            if (Input.GetKeyDown(Digits[i]) || Input.GetKeyDown(PadDigits[i])) Type((char)('0' + i));
        if (Input.GetKeyDown(KeyCode.Space)) Type(' ');
        if (Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.KpSubtract)) Type('-');
        if (typed != before) Refresh();
    }

    void Type(char c)
    {
        if (typed.Length < 16) typed += c;
    }

    void Refresh()
    {
        if (editing)
        {
            nameLabel.text = typed + "_";
            nameLabel.color = Palette.Accent;
            hint.text = NameRule;
            hint.color = Palette.Muted;
        }
        else
        {
            nameLabel.text = RecordsClient.PlayerName;
            nameLabel.color = Palette.Ink;
            hint.text = PressToChange;
            hint.color = Palette.Muted;
        }
        server.text = RecordsClient.Address is { } address ? RecordsClient.Shown(address) : "NONE SET: NOTHING LEAVES THIS COMPUTER";
        playerId.text = RecordsClient.Configured ? PlayerIdentity.Current.id : "-";
        if (forgetButton != null) forgetButton.interactable = RecordsClient.Configured;
    }
}
