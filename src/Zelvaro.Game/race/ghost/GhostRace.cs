using Zelvaro.Driving;

namespace Zelvaro.Game;

/// <summary>
/// The race against the best lap: loads the level's ghost (unless the player switched ghosts off) and
/// drives it along the lap clock, records the lap being driven, saves it as the new ghost when the
/// race controller finds it a new best, and shows the gap to the ghost for a few seconds at each split
/// point and on the finish panel. A failed race never reaches the save, so it never replaces a ghost. Without the kit's race
/// manager (a race without a car) it does nothing.
/// </summary>
public sealed class GhostRace : MonoBehaviour
{
    /// <summary>Seconds a split's gap stays on the display.</summary>
    public const float GapShownSeconds = 3.5f;

    public GameUI? race;
    /// <summary>The card that holds the gap, shown only while a gap is up.</summary>
    public GameObject? gapCard;
    public Text? gapLabel;

    /// <summary>The ghost raced in this scene, or null.</summary>
    public GhostLap? ghost { get; private set; }

    /// <summary>The ghost's car, or null without a ghost.</summary>
    public GhostCar? ghostCar { get; private set; }

    /// <summary>The lap being recorded, or null without a car.</summary>
    public GhostRecorder? recording { get; private set; }

    /// <summary>The gap shown at the latest split, seconds (positive: behind the ghost).</summary>
    public float lastGap { get; private set; }

    /// <summary>Where the ghost's clock stands: the lap clock while the race runs, then on by itself so the ghost drives to its line.</summary>
    public float ghostClock { get; private set; }

    static readonly PerEngine<Chosen> Next = new(static _ => new Chosen());

    sealed class Chosen
    {
        public GhostLap? lap;
        public string owner = "";
    }

    /// <summary>
    /// The next race on <paramref name="lap"/>'s level is against it (another player's ghost, downloaded
    /// and checked), in place of the player's own; a race on any other level forgets it.
    /// </summary>
    public static void RaceNext(GhostLap lap, string owner)
    {
        var next = Next.Current;
        next.lap = lap;
        next.owner = owner;
    }

    /// <summary>Whose ghost this race shows: empty for the player's own.</summary>
    public string ghostOwner { get; private set; } = "";

    RaceManager? manager;
    int level;
    ulong track;
    int splitsShown;
    float gapLeft;

    protected override void Start()
    {
        manager = RaceManager.Instance;
        var chain = manager?.chain;
        if (race == null || chain == null || manager!.player?.lapTimer == null)
        {
            enabled = false;
            return;
        }
        level = gameObject.scene.buildIndex;
        track = GhostSplits.TrackSignature(chain.GroundPositions());
        // The race fails at its time limit, so a lap never runs much past it.
        recording = new GhostRecorder(GhostSplits.Marks(chain.Count), race.panels.gameFail.DriftEndTime + 5f);
        gapCard?.SetActive(false);
        var chosen = Next.Current;
        var picked = chosen.lap;
        chosen.lap = null;
        if (picked != null && picked.level == level && picked.track == track)
        {
            // Picked on the records screen: raced whatever the ghost switch says.
            ghost = picked;
            ghostOwner = chosen.owner;
            ghostCar = GhostCar.Create(ghost);
            Debug.Log("Racing the ghost of " + chosen.owner + " on level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        if (!Preferences.ShowGhost) return;
        ghost = GhostStore.Load(level, track, VehicleCatalog.Count);
        if (ghost != null) ghostCar = GhostCar.Create(ghost);
    }

    protected override void LateUpdate()
    {
        var player = manager?.player;
        if (race == null || recording == null || player == null || !IsAlive(player)) return;
        var timer = player.lapTimer!;
        bool racing = race.gameStarted && !race.gameFinished && !race.gameFailed;
        if (racing)
        {
            // The car as drawn trails the lap clock by a share of a step; the ghost keeps to what is drawn.
            float t = MathF.Max(timer.currentLapTime - player.drawnLag, 0f);
            recording.Passed(timer.passTimes);
            var (position, yaw) = PoseOf(player.transform);
            recording.Sample(t, position, yaw);
            ghostClock = t;
            ShowNewSplits();
        }
        else if (race.gameStarted) ghostClock += Time.deltaTime;

        if (ghostCar != null && ghost != null)
            ghostCar.Show(ghostClock, race.gameStarted && ghostClock <= ghost.lapTime, player.transform.position);

        if (gapLeft > 0f)
        {
            gapLeft = MathUtil.MoveTowards(gapLeft, 0f, Time.deltaTime);
            if (gapLeft == 0f || !racing)
            {
                gapLeft = 0f;
                gapCard?.SetActive(false);
            }
        }
    }

    /// <summary>
    /// The lap is done: the finish panel's <paramref name="label"/> (inside its pill) shows it against
    /// the ghost's lap, "VS GHOST -1.10" on green when faster, on red when slower; without a ghost the
    /// pill stays hidden.
    /// </summary>
    public void ShowFinishGap(float lapTime, Text? label)
    {
        if (label == null) return;
        var pill = label.transform.parent?.gameObject ?? label.gameObject;
        bool raced = ghost != null && lapTime > 0f;
        pill.SetActive(raced);
        if (!raced) return;
        lastGap = lapTime - ghost!.lapTime;
        bool ahead = lastGap <= 0f;
        label.text = "VS GHOST " + GhostSplits.FormatGap(lastGap);
        label.color = ahead ? Palette.AccentInk : Palette.Ink;
        if (pill.GetComponent<Image>() is { } fill) fill.color = ahead ? Palette.HudAhead : Palette.HudDanger;
    }

    /// <summary>
    /// The race controller found <paramref name="lapTime"/> a new best for this level: the lap just
    /// recorded becomes the level's ghost. False when there is no whole recording or it could not be written.
    /// </summary>
    public bool SaveBestLap(float lapTime)
    {
        var player = manager?.player;
        if (recording == null || player == null || !IsAlive(player)) return false;
        var (position, yaw) = PoseOf(player.transform);
        var lap = recording.Complete(level, track, manager!.vehicleIndex, lapTime, position, yaw);
        return lap != null && GhostStore.Save(lap);
    }

    void ShowNewSplits()
    {
        while (splitsShown < recording!.splitsTaken)
        {
            int split = splitsShown++;
            if (ghost == null || split >= ghost.splits.Count) continue;
            lastGap = recording.SplitTime(split) - ghost.splits[split];
            if (gapLabel != null)
            {
                gapLabel.text = GhostSplits.FormatGap(lastGap);
                gapLabel.color = lastGap <= 0f ? Palette.HudAhead : Palette.HudDanger;
            }
            gapCard?.SetActive(true);
            gapLeft = GapShownSeconds;
        }
    }

    /// <summary>The car's ground position and heading as it is drawn this frame.</summary>
    static (Vector3 position, float yaw) PoseOf(Transform car)
    {
        var forward = car.forward;
        return (car.position, MathF.Atan2(forward.X, forward.Z));
    }
}
