using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Protocol;
using KelpMoa.Tables;

namespace KelpMoa.Client.Adventure;

// The layer: the marker strip, the current layer's cells, and moving on to the next layer.
public sealed partial class MaoxianUIContr
{
    public const int PanelOfThree = 1127;
    public const int PanelOfTwo = 1134;
    public const int PanelOfOne = 1135;

    /// <summary>
    /// Draws the cells of the layer the run stands on. When the server says this layer's event has already
    /// been taken, the map moves on at once; returns whether a reported but unfinished event waits to run again.
    /// </summary>
    private bool OpenLayer()
    {
        if (Player.mExternParam.param1 == tagMapParam.LayerEventTaken)
        {
            Player.mExternParam.param1 = 0;
            Player.mExternParam.param2 = 0;
            if (CommitCurLayer()) UpdateLayerFlag();
        }
        DrawSafely(Player.MakeTheLayerGrid, "drawing the layer's cells");
        return KeepReportedCell();
    }

    /// <summary>
    /// A cell the server saw reported on this layer takes its option's place, so the resumed map shows
    /// the event that was running when the client stopped. A decided fight that a tarot card opened is
    /// no option of the layer: it runs again as it is, for drawing the card again could open another cell.
    /// </summary>
    private bool KeepReportedCell()
    {
        var reported = Player.mExternParam.param2;
        if (reported == 0 || CurrentLayerRow() is not { } layer) return false;
        for (var i = 0; i < layer.digeIDs.Count && i < Player.curLayerDigeIDs.Count; i++)
        {
            if (!layer.digeIDs[i].Contains(reported)) continue;
            Player.curLayerDigeIDs[i] = reported;
            return true;
        }
        return Main.mConfig.getDigeConfig(reported) is { } cell && DigeEvents.FightKinds.Contains(cell.typeID);
    }

    /// <summary>
    /// Runs the resumed cell's event again; its visit was already reported, so it is not reported twice. A
    /// shop reopened this way shows the slots the server holds as bought.
    /// </summary>
    private void ResumeReportedCell()
    {
        var reported = Player.mExternParam.param2;
        var bought = Player.mExternParam.param3;
        Player.mExternParam.param2 = 0;
        Player.mExternParam.param3 = 0;
        SetShaiziEnable(false);
        SetYaokongShaiziEnable(false);
        mCurDige!.Init(reported);
        mCurDige.TriggerEvent(reportVisit: false);
        if (dlgMgr.Count > 0 && dlgMgr.Peek() is QidianDlg shop) shop.soldBeforeResume = bought;
    }

    /// <summary>Moves the role's layer index on and tells the server; the last layer stays. False when it stayed.</summary>
    public bool CommitCurLayer()
    {
        if (Player.curCengInd + 1 >= Player.mLayerIDs.Count) return false;
        Player.curCengInd++;
        mNetMgr.SendMsg(new C2S_Update_Gate_CurLayer { gateCurLayer = Player.curCengInd });
        return true;
    }

    /// <summary>On to the next layer with new cells; on the last layer nothing happens.</summary>
    public void NextLayer()
    {
        if (!this || Player.curCengInd + 1 >= Player.mLayerIDs.Count) return;
        CommitCurLayer();
        UpdateUIForNextLayer();
    }

    public void UpdateUIForNextLayer()
    {
        if (!this) return;
        UpdateLayerFlag();
        DrawSafely(Player.MakeTheLayerGrid, "drawing the layer's cells");
        UpdateLayerItem();
    }

    /// <summary>The strip of ten markers that holds the current layer: passed, current and ahead.</summary>
    public void UpdateLayerFlag()
    {
        foreach (var holder in cengNumRqs)
            if (holder is not null) ScreenUi.ClearChild(holder);
        var layerCount = Main.mConfig.getGateConfig(Player.curGateID)?.cengNum ?? Player.mLayerIDs.Count;
        var (first, last) = LayerStrip.Range(Player.curCengInd, layerCount);
        startLayerTxt.SetText(Number(first));
        endLayerTxt.SetText(Number(last));
        for (var n = first; n <= last; n++)
        {
            var j = n - first;
            if (j >= cengNumRqs.Count || cengNumRqs[j] is not { } holder) continue;
            if (n - 1 >= Player.mLayerIDs.Count || Main.mConfig.getGateLayerConfig(Player.mLayerIDs[n - 1]) is not { } row)
            {
                ReportFault("layer number " + n + " has no layer row");
                continue;
            }
            if (ScreenUi.Place(row.baojiRes, holder) is { } marker)
                marker.AddComponent<LayerBiaoji>().Init(row.id, LayerStrip.Flag(n, Player.curCengInd));
        }
    }

    /// <summary>The current layer's description, guide and one panel per cell, and which dice buttons show.</summary>
    public void UpdateLayerItem()
    {
        if (eventRq is not null) ScreenUi.ClearChild(eventRq);
        eventItems.Clear();
        if (CurrentLayerRow() is not { } layer) return;
        DrawSafely(() => eventMiaoshuTxt.SetText(layer.GetMiaoshuTxt()), "the layer's description");
        if (Player.curGateID == 1)
        {
            yindaoMiaoshuTxt.SetText(layer.GetYindaoMiaoshuTxt());
            yindaoShopArrow?.SetActive(Player.curCengInd == 4);
        }

        var cells = Player.curLayerDigeIDs;
        var count = cells.Count;
        var panelID = count switch { 2 => PanelOfTwo, 3 => PanelOfThree, _ => PanelOfOne };
        var width = eventRq is RectTransform rect ? rect.Size.X : 0f;
        for (var i = 0; i < count && eventRq is not null; i++)
        {
            if (ScreenUi.Place(panelID, eventRq) is not { } panel) continue;
            var points = i < layer.shaiziPoints.Count ? layer.shaiziPoints[i] : [];
            var item = panel.AddComponent<EventItemPanel>();
            item.Init(i, width, count, cells[i], points);
            eventItems.Add(item);
        }

        var throws = count is 2 or 3;
        normBtn?.GameObject.SetActive(throws);
        yaokongShaiziBtn?.GameObject.SetActive(throws);
        shaiziAnimControl?.GameObject.SetActive(throws);
        tiaozhanBtn?.GameObject.SetActive(!throws);
    }

    /// <summary>The current layer's row; null (with a tip) when the index or the row is missing.</summary>
    private Config.Gate_Layer_Info? CurrentLayerRow()
    {
        var index = Player.curCengInd;
        if (index >= 0 && index < Player.mLayerIDs.Count && Main.mConfig.getGateLayerConfig(Player.mLayerIDs[index]) is { } row)
            return row;
        StateFault("layer index " + index + " of " + Player.mLayerIDs.Count + " has no layer row");
        return null;
    }

    private void DrawSafely(Action draw, string what)
    {
        try
        {
            draw();
        }
        catch (InvalidOperationException e)
        {
            ReportFault(what + ": " + e.Message);
        }
    }

    private static void ReportFault(string what)
    {
        Log.Error("adventure map: " + what);
        Main.FlyCommonTip(MapFaultTip);
    }
}
