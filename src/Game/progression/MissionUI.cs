using System.Collections;

namespace HordeRunner.Game.Progression;

/// <summary>The missions popup of the menu: three rows, one per held mission and an advert offer
/// for each free place. Rows are copies of two row templates made through the asset loader.</summary>
public class MissionUI : Component
{
    [Dependency] readonly PlayerData m_Profile;
    const int k_RowCount = 3;

    public Transform missionPlace;
    public AssetReference missionEntryPrefab;
    public AssetReference addMissionButtonPrefab;
    /// <summary>The menu the popup belongs to; its rank display and marker follow a claim.</summary>
    [Required] public LoadoutState loadoutState;
    /// <summary>Height of a row and the gap between rows, in canvas units.</summary>
    public float rowHeight = 120;
    public float rowSpacing = 14;

    TaskHandle m_OpenTask;
    AssetOperation<SceneObject> m_Pending;

    /// <summary>The menu's mission button.</summary>
    public void CallOpen()
    {
        sceneObject.SetActive(true);
        m_OpenTask?.Stop();
        DropPending();
        m_OpenTask = StartTask(Open());
    }

    public IEnumerator Open()
    {
        sceneObject.SetActive(true);
        var assets = world.assets;
        for (int i = missionPlace.childCount - 1; i >= 0; i--)
        {
            var row = missionPlace.GetChild(i).sceneObject;
            // Hidden at once; the copy itself goes at the end of the frame.
            row.SetActive(false);
            if (assets != null) assets.Release(row);
            else world.Destroy(row);
        }
        if (assets == null) yield break;

        var missions = m_Profile.missions;
        for (int i = 0; i < k_RowCount; i++)
        {
            bool isMission = i < missions.Count;
            var reference = isMission ? missionEntryPrefab : addMissionButtonPrefab;
            m_Pending = assets.InstantiateAsync(reference?.key ?? "", Vec3.Zero, Quat.Identity);
            yield return m_Pending;
            var copy = m_Pending.result;
            m_Pending = null;
            if (copy == null)
            {
                Log.Warning(string.Format(isMission ? "Unable to load mission entry {0}." : "Unable to load button {0}.", reference?.key));
                yield break;
            }
            copy.transform.SetParent(missionPlace, false);
            PlaceRow(copy, i);
            // A claim may have changed the list while this row was loading.
            if (isMission && i < missions.Count) copy.GetComponent<MissionEntry>()?.FillWithMission(missions[i], this);
            var offer = isMission ? null : copy.GetComponent<AdsForMission>();
            if (offer != null) offer.missionUI = this;
        }
    }

    void PlaceRow(SceneObject row, int index)
    {
        var rect = row.GetComponent<UIRect>();
        if (rect == null) return;
        rect.anchorMin = new Vec2(0, 1);
        rect.anchorMax = new Vec2(1, 1);
        rect.pivot = new Vec2(0.5f, 1);
        rect.sizeDelta = new Vec2(0, rowHeight);
        rect.anchoredPosition = new Vec2(0, -index * (rowHeight + rowSpacing));
    }

    // A copy still on its way when the popup restarts is released as soon as it arrives.
    void DropPending()
    {
        var op = m_Pending;
        m_Pending = null;
        if (op == null) return;
        var assets = world.assets;
        if (op.isDone) { if (op.result != null) assets.Release(op.result); return; }
        op.completed += o => { if (o.result != null) assets.Release(o.result); };
    }

    public void Claim(MissionBase mission)
    {
        m_Profile.ClaimMission(mission);
        loadoutState.RefreshMenu();
        CallOpen();
    }

    public void Close()
    {
        m_OpenTask?.Stop();
        DropPending();
        sceneObject.SetActive(false);
    }
}
