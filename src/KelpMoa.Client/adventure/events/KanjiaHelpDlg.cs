using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Client.Net;
using KelpMoa.Client.Player;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>
/// The bargaining shop's help: the discount each face of its die sets on the goods of this shop, as the
/// server published it for the cell. Nothing is worked out from the client's own tables; without the
/// server's word a tip says so. A tap outside or the close button closes it.
/// </summary>
public sealed class KanjiaHelpDlg : BaseDialogCloseInClick
{
    public const int TemplateID = 1158;
    public const string Discounts = "zhekou";
    public const string OddsMissing = "服务器尚未发来砍价折扣，暂时无法显示。";
    public const string ShopNotPublished = "服务器没有公布这家商店的砍价折扣。";
    public const string FullPrice = "原价";
    public const int Faces = 6;

    /// <summary>The shop cell (a "dige" row id) whose discounts are shown.</summary>
    public int mCellID;

    public void Init(int cellId) => mCellID = cellId;

    protected override void Start()
    {
        base.Start();
        Transform.WireButton("guanbi", OnClose);
        ShowDiscounts();
    }

    public override void addCommand(NetworkManager mNetMgr) => PublishedOdds.RedrawOnArrival(mNetMgr, this, ShowDiscounts);

    public void ShowDiscounts()
    {
        var odds = PublishedOdds.Instance;
        var percents = odds.BargainPercents(mCellID);
        if (Transform.Find(Discounts + "/tishi") is { } tip)
        {
            tip.GameObject.SetActive(percents is null);
            tip.GameObject.GetComponent<Text>().SetText(odds.HasArrived ? ShopNotPublished : OddsMissing);
        }
        for (var face = 1; face <= Faces; face++)
        {
            if (Transform.Find(Discounts + "/dian" + face) is not { } row) continue;
            row.GameObject.SetActive(percents is not null);
            row.FindText("zhekou").SetText(percents is not null && face <= percents.Count ? Discount(percents[face - 1]) : FullPrice);
        }
    }

    /// <summary>The percent paid as a shopper reads it: 85 is 8.5折, 100 the full price, above 100 a rise.</summary>
    public static string Discount(int percent) => percent switch
    {
        100 => FullPrice,
        0 => "免费",
        > 100 => "原价的" + percent.ToString(CultureInfo.InvariantCulture) + "%",
        _ => (percent / 10.0).ToString("0.#", CultureInfo.InvariantCulture) + "折",
    };
}
