using System.Numerics;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Tweening;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Combat;

/// <summary>
/// A text that rises from a unit on the screen canvas and fades: it starts raised above the unit's
/// position, rises <see cref="Rise"/> pixels over its life at the speed every such text rises, fades from
/// 0.6 s on and is gone at 0.8 s. The battle's <see cref="FloatingTextLayout"/> gives it a place where it
/// covers no other text; until it has one it shows nothing, and a text that waited longer than
/// <see cref="MaxWait"/> is dropped.
/// </summary>
public abstract class FlyingText : Component
{
    public const string TextChild = "sqTXT";
    public const float FadeAt = 0.6f;
    public const float FadeTime = 0.2f;
    public const float Life = FadeAt + FadeTime;

    /// <summary>Canvas pixels every text rises over its life.</summary>
    public const float Rise = 60f;

    /// <summary>Seconds a text waits for a free place before the moment it belongs to has passed.</summary>
    public const float MaxWait = 1.5f;

    // The outline drawn round the glyphs, and the frame in which a finished text is still drawn.
    private const float Padding = 6f;
    private const float ClaimMargin = 0.05f;

    public Vector3 mInitPos;
    public Text? buttext;

    private string _text = "";
    private float _waited;
    private bool _placed;
    private Vector3 _origin;
    private double _placedAt;
    private FloatingTextLayout? _layout;

    /// <summary>Height above the unit's position where the text starts, in world units.</summary>
    protected abstract float RaisedBy { get; }

    /// <summary>The text's size against the template's.</summary>
    protected virtual float Scale => 1f;

    public bool Placed => _placed;

    /// <summary>Sets the text's own look before it shows.</summary>
    protected virtual void Style(Text text)
    {
    }

    protected void SetUp(Vector3 initPos, string text)
    {
        mInitPos = initPos;
        _text = text;
    }

    protected override void Start()
    {
        buttext = Transform.FindText(TextChild);
        if (buttext) Style(buttext!);
        buttext.SetText("");
        Transform.SetParent(LayerManager.UiRoot.Transform, worldPositionStays: false);
        Transform.LocalScale = new Vector3(Scale, Scale, 1f);
        var canvas = LayerManager.UiRoot.Transform.LossyScale.Y;
        // The battle's texts share one layout; a text without a battle has a layout of its own.
        var speed = Rise / Life * canvas;
        _layout = Main.mBattleCtrol is { } battle ? battle.mTextLayout ??= new FloatingTextLayout(speed) : new FloatingTextLayout(speed);
        TryPlace(canvas);
    }

    protected override void Update()
    {
        if (_placed)
        {
            Transform.Position = new Vector3(_layout!.Risen(new Vector2(_origin.X, _origin.Y), _placedAt, Time.Elapsed), _origin.Z);
            return;
        }
        _waited += Time.DeltaTime;
        if (_waited > MaxWait) Destroy(GameObject);
        else TryPlace(LayerManager.UiRoot.Transform.LossyScale.Y);
    }

    private void TryPlace(float canvas)
    {
        var start = Camera.Main is { } camera ? camera.WorldToScreenPoint(mInitPos + new Vector3(0, RaisedBy, 0)) : Transform.Position;
        if (_layout!.Place(new Vector2(start.X, start.Y), Footprint(canvas), Time.Elapsed, Life + ClaimMargin) is not { } free) return;
        _placed = true;
        _placedAt = Time.Elapsed;
        _origin = new Vector3(free, start.Z);
        Transform.Position = _origin;
        buttext.SetText(_text);
        var sequence = Tween.Sequence();
        if (buttext) sequence.Insert(FadeAt, buttext!.FadeTo(0f, FadeTime));
        else sequence.InsertCallback(Life, () => { });
        sequence.OnComplete(() => Destroy(GameObject));
        sequence.SetLink(GameObject);
    }

    /// <summary>The text's drawn size in screen pixels, with its outline.</summary>
    private Vector2 Footprint(float canvas)
    {
        var size = buttext is { } text ? World.Current.TextMeasurer.Measure(_text, text.FontSize) : Vector2.Zero;
        return (size + new Vector2(Padding)) * canvas * Scale;
    }
}

/// <summary>
/// A damage or heal number over a unit. Heals are green, and a critical hit is larger and gold.
/// </summary>
public sealed class HurtFlyNumber : FlyingText
{
    public const int ResID = 1069;
    public const float CritScale = 1.45f;
    public static readonly Color DamageColor = Color.FromHex("#ff6a3c");
    public static readonly Color HealColor = Color.FromHex("#5ee05a");
    public static readonly Color CritColor = Color.FromHex("#ffd23c");

    private Color _color = DamageColor;
    private bool _isCrit;

    protected override float RaisedBy => 1.0f;

    protected override float Scale => _isCrit ? CritScale : 1f;

    public void Init(Vector3 initPos, string ziTxt, Color col, bool isCrit)
    {
        SetUp(initPos, ziTxt);
        _color = col;
        _isCrit = isCrit;
    }

    protected override void Style(Text text) => text.Color = _color;
}

/// <summary>A skill name, "闪避", "吸血" or "反弹伤害" over a unit, below where its numbers start.</summary>
public sealed class FlySkillName : FlyingText
{
    public const int ResID = 1117;

    protected override float RaisedBy => 0.5f;

    public void Init(Vector3 initPos, string ziTxt) => SetUp(initPos, ziTxt);
}
