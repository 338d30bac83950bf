using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Scripting;

/// <summary>
/// The practice run in the army base, played when the menu's Practice button has set the stored
/// <see cref="Key"/> and loaded the mission scene at level 1 (whose play button is never pressed,
/// so no level group shows and the countdown never runs). It puts the jeep on the road at once, shows the course (a
/// <see cref="CheckpointController"/> with its arrow over the jeep) and marks every checkpoint
/// reached with a chime, a flash where it stood and the count on the practice label; after the
/// last one the finish panel offers the way back to the menu.
/// </summary>
[CallsByName("HideFlash")]
[ExecutionOrder(200)]
public sealed class PracticeCourse : Component
{
    /// <summary>The stored setting that asks for practice (1) rather than a mission; the menu clears it.</summary>
    public const string Key = "Practice";

    /// <summary>The course: the controller, its checkpoints (in order) and the arrow.</summary>
    public GameObject? course;
    public Checkpoint[] checkpoints = [];
    public GameObject? arrow;
    public GameObject? flash;
    public AudioSource? audioSource;
    public AudioClip? chime;
    public Text? progress;
    public GameObject? hud;
    public GameObject? finishPanel;

    private int _reached;
    public int Reached => _reached;

    protected override void Start()
    {
        var gm = GameManager_QV01.instance!;
        if (Settings.GetInt(Key) != 1) return;
        Log.Info("practice");
        Time.TimeScale = 1f;
        MissionActions.Deactivate(gm.statementPannel);
        MissionActions.Activate(gm.jeep);
        MissionActions.Activate(gm.drivingControls);
        // The mission arrow has nothing to point at here; the course's own arrow takes over.
        foreach (var a in gm.Arrow) a.SetActive(false);
        MissionActions.Activate(arrow);
        MissionActions.Activate(hud);
        for (int i = 0; i < checkpoints.Length; i++)
        {
            var c = checkpoints[i];
            c.CheckpointActivated += () => Reach(c);
        }
        MissionActions.Activate(course);
        Show();
    }

    private void Reach(Checkpoint c)
    {
        _reached++;
        audioSource?.PlayOneShot(chime);
        if (flash)
        {
            flash.Transform.Position = c.Transform.Position;
            flash.SetActive(true);
            CancelInvoke("HideFlash");
            Invoke("HideFlash", 0.8f);
        }
        Show();
        if (_reached == checkpoints.Length)
        {
            Log.Info("practice complete");
            MissionActions.Activate(finishPanel);
        }
    }

    public void HideFlash() { if (flash) flash.SetActive(false); }

    private void Show()
    {
        if (progress) progress.Content = _reached == checkpoints.Length ? "Course complete" : $"Checkpoint {_reached + 1} of {checkpoints.Length}";
    }
}
