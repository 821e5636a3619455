using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Client.Net;
using KelpMoa.Client.Player;
using KelpMoa.Engine.UI;
using KelpMoa.Rules;

namespace KelpMoa.Client.Town;

/// <summary>
/// The equipment box's rules (the text is in the dialog's template) and, beside them, the chance of each
/// quality for each die face as the server published it; until it has, a tip says there is nothing to show.
/// </summary>
public sealed class EquipBoxHelpDlg : BaseDialog
{
    public const int TemplateID = 1146;
    public const string Odds = "gailv";
    public const string OddsMissing = "服务器尚未发来开箱概率，暂时无法显示。";
    public const string NoDraw = "—";
    public const int Faces = 6;
    public const int Qualities = 5;

    protected override void Start()
    {
        base.Start();
        Transform.WireButton("guanbi", OnClose);
        for (var quality = 1; quality <= Qualities; quality++)
        {
            if (Transform.FindText(Odds + "/biaotou/pz" + quality) is { } name)
                name.Color = EquipDatas.Instance.GetEquipColor(quality).ToColor();
        }
        ShowOdds();
    }

    public override void addCommand(NetworkManager mNetMgr) => PublishedOdds.RedrawOnArrival(mNetMgr, this, ShowOdds);

    public void ShowOdds()
    {
        var odds = PublishedOdds.Instance;
        if (Transform.Find(Odds + "/tishi") is { } tip)
        {
            tip.GameObject.SetActive(!odds.HasArrived);
            tip.GameObject.GetComponent<Text>().SetText(OddsMissing);
        }
        Transform.FindObject(Odds + "/biaotou")?.SetActive(odds.HasArrived);
        for (var face = 1; face <= Faces; face++)
        {
            if (Transform.Find(Odds + "/dian" + face) is not { } row) continue;
            row.GameObject.SetActive(odds.HasArrived);
            var weights = odds.BoxQualityWeights(face) ?? [];
            var total = weights.Sum();
            for (var quality = 1; quality <= Qualities; quality++)
                row.FindText("pz" + quality).SetText(total > 0 && quality <= weights.Count ? Percent(weights[quality - 1], total) : NoDraw);
        }
    }

    /// <summary>A chance as a percent with at most one decimal: 70%, 12.5%, 0%.</summary>
    public static string Percent(int weight, int total) =>
        (100.0 * weight / total).ToString("0.#", CultureInfo.InvariantCulture) + "%";
}
