using System.Collections;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Flow;

/// <summary>
/// Types a mission message into a label one letter per wait, like a teleprinter. Waits run on
/// scaled time, so a paused game halts the typing.
/// </summary>
[CallsByName("DeActiveUIlable")]
public sealed class Missions : Component
{
    public AudioClip? clip;
    private string mission1 = "";
    private readonly string mission2 = "Criminal is Breaking Out his Gang Members";
    private int l;
    public Text? missionTextMesh;
    public AudioSource? audioSource;
    public bool isMissionTyping;

    private static readonly WaitForSeconds s_fixedPace = new(0.1f);
    private WaitForSeconds? _pace;
    private string[]? _lines;

    /// <summary>Types <paramref name="str"/> at <paramref name="showtime"/> seconds per letter.</summary>
    public void StartMissionMessage(float showtime, string str)
    {
        l = 0;
        mission1 = str ?? "";
        // Each line the statement grows through is made now, not one new string per letter as it types.
        _lines = new string[mission1.Length + 1];
        for (int i = 0; i < _lines.Length; i++) _lines[i] = mission1[..i];
        missionTextMesh!.GameObject.SetActive(true);
        missionTextMesh.Content = "";
        isMissionTyping = false;
        if (_pace is null || _pace.Seconds != showtime) _pace = new WaitForSeconds(showtime);
        StartCoroutine(MissionCorutine(showtime, mission1));
    }

    /// <summary>
    /// Types the fixed message. Like the statement typing it keeps going from the current letter
    /// count and appends to what the label shows, so on a fresh component it types the whole line.
    /// </summary>
    public void StartMissionMessage()
    {
        missionTextMesh!.GameObject.SetActive(true);
        isMissionTyping = false;
        StartCoroutine(MissionCorutine2(mission2));
    }

    // One routine types the whole message: a routine per letter would be two new objects a letter.
    private IEnumerator MissionCorutine(float t, string str)
    {
        while (!isMissionTyping)
        {
            yield return _pace is { } p && p.Seconds == t ? p : new WaitForSeconds(t);
            missionOne(str);
        }
    }

    private IEnumerator MissionCorutine2(string str)
    {
        while (!isMissionTyping)
        {
            yield return s_fixedPace;
            missionTwo(str);
        }
    }

    public void missionOne(string st)
    {
        // A restart with a shorter statement must not index past it.
        if (l < st.Length && l < mission1.Length)
        {
            var label = missionTextMesh!;
            // The label still shows the statement up to this letter: the next line is ready.
            if (_lines is { } lines && l + 1 < lines.Length && (ReferenceEquals(label.Content, lines[l]) || (l == 0 && label.Content.Length == 0)))
                label.Content = lines[l + 1];
            else label.Content += mission1[l];
            l++;
        }
        else isMissionTyping = true;
    }

    public void missionTwo(string st)
    {
        if (l >= st.Length)
        {
            isMissionTyping = true;
            Invoke("DeActiveUIlable", 5f);
        }
        else
        {
            missionTextMesh!.Content += mission2[l];
            l++;
        }
    }

    /// <summary>Left without effect: the label stays until its panel goes.</summary>
    public void DeActiveUIlable() { }
}
