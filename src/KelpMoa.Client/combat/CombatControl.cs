using System.Collections;
using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Protocol;
using KelpMoa.Rules;

namespace KelpMoa.Client.Combat;

/// <summary>
/// The battle field: builds the units on their slots from the fight's formations and start states, plays
/// a round's spells group by group with fixed waits, lands each spell's effects when its caster's animation
/// asks, applies the round's end states, and stops taking groups on a skip. The battle screen owns the
/// round loop.
/// </summary>
public sealed class CombatControl : Component
{
    public const int FieldResID = 1055;
    public const float SpellStagger = 0.3f;
    public const float GroupPause = 0.8f;
    public const string MonsterSlot = "difang", SoldierSlot = "wofang";

    public readonly List<MonsterControl> mMonsters = [];
    public readonly List<SoldierControl> mSoldiers = [];
    public readonly Dictionary<int, Transform> mMonsterPosMap = [];
    public readonly Dictionary<int, Transform> mSoldierPosMap = [];
    public readonly Dictionary<int, MonsterControl> mMonsterMap = [];
    public readonly Dictionary<int, SoldierControl> mSoldierMap = [];
    public Dictionary<int, List<tagSpell_Info>> mKeyMap = [];
    public int mKeyIndex;
    public bool mIsStop;

    /// <summary>A fight of the history played again; null for the live fight, whose data is the player's.</summary>
    public BattleReplay? mReplay;

    /// <summary>Where the battle's floating texts may show without covering one another; made by the first text.</summary>
    public FloatingTextLayout? mTextLayout;

    private static PlayerData Player => PlayerData.Instance;

    protected override void Start()
    {
        PlaceMonsters();
        PlaceSoldiers();
        foreach (var state in mReplay?.MonsterStart ?? Player.mMonsterEffect) StartState(GetMonster(state.speller), state);
        foreach (var state in mReplay?.SoldierStart ?? Player.mSoldierEffect) StartState(GetSoldier(state.speller), state);
    }

    private void PlaceMonsters()
    {
        var ids = Main.mConfig.getZhenXingConfig(mReplay?.FormationId ?? Player.mZhenxingID)?.monsterIDs ?? [];
        for (var i = 0; i < GameLimits.FormationSize; i++)
        {
            var key = i + 1;
            if (Transform.Find(MonsterSlot + Key(key)) is not { } slot) continue;
            mMonsterPosMap[key] = slot;
            // A formation with fewer than twenty ids leaves the remaining slots empty.
            if (i >= ids.Count || Main.mConfig.getMonsterConfig(ids[i]) is not { } monster) continue;
            if (CombatAssets.Spawn(monster.modelID, slot) is not { } model) continue;
            var unit = model.AddComponent<MonsterControl>();
            unit.Init(this, slot, key, 1, monster.id);
            mMonsters.Add(unit);
            mMonsterMap[key] = unit;
        }
    }

    private void PlaceSoldiers()
    {
        for (var key = 1; key <= GameLimits.FormationSize; key++)
        {
            if (SoldierKindAt(key) is not { } kindId) continue;
            if (Transform.Find(SoldierSlot + Key(key)) is not { } slot) continue;
            mSoldierPosMap[key] = slot;
            if (Main.mConfig.getShibingConfig(kindId) is not { } kind) continue;
            if (CombatAssets.Spawn(kind.modelID, slot) is not { } model) continue;
            var unit = model.AddComponent<SoldierControl>();
            unit.Init(this, slot, key, 1, kind.id);
            mSoldiers.Add(unit);
            mSoldierMap[key] = unit;
        }
    }

    /// <summary>The kind standing on formation position <paramref name="key"/>; null for an empty position, 0 for a soldier left the roster.</summary>
    private int? SoldierKindAt(int key)
    {
        if (mReplay is { } replay) return replay.SoldierKinds.TryGetValue(key, out var kind) ? kind : null;
        if (!Player.mSoldierSet.TryGetValue(key, out var onlyId)) return null;
        return Player.GetSoldierByID(onlyId)?.soldierId ?? 0;
    }

    private static void StartState(ModelControl? unit, tagEffect_Round state)
    {
        if (unit is null) return;
        unit.InitCurHP(state.curHp);
        unit.InitCurHD(state.curHd);
    }

    /// <summary>Cuts the round's spells into groups of one side.</summary>
    public void OnSetPlayAttack(tagSpellEffect_Info round)
    {
        mKeyMap = SpellGroups.Split(round.mSpellEffect);
        mKeyIndex = mKeyMap.Count;
    }

    public void OnBattleStart()
    {
        mIsStop = false;
        mKeyIndex = 0;
        OnBattleCoroutine();
    }

    /// <summary>Starts the next non-empty group, or tells the battle screen that the round's groups are done.</summary>
    public void OnBattleCoroutine()
    {
        while (!mIsStop)
        {
            var taken = mKeyIndex++;
            if (taken == mKeyMap.Count)
            {
                (Main.mLayerMgr.mCurActiveLayer as CombatUILayer)?.OnBattleEnd();
                return;
            }
            if (GetKeyMap() is { Count: > 0 } group)
            {
                StartCoroutine(OnPlayAllBattle(group));
                return;
            }
        }
    }

    public List<tagSpell_Info>? GetKeyMap() => mKeyMap.GetValueOrDefault(mKeyIndex);

    /// <summary>Hands the group's spells to their casters 0.3 s apart, then pauses before the next group.</summary>
    public IEnumerator OnPlayAllBattle(List<tagSpell_Info> group)
    {
        for (var i = 0; i < group.Count; i++)
        {
            var spell = group[i];
            Caster(spell)?.SetSpellInfo(spell, i == group.Count - 1 ? 1 : 0, i);
            yield return new WaitForSeconds(SpellStagger);
        }
        yield return new WaitForSeconds(GroupPause);
        if (!mIsStop) OnBattleCoroutine();
    }

    /// <summary>A melee spell lands: lifesteal and reflection on the caster, then the hit, per living target.</summary>
    public void OnPlayAllHurt(tagSpell_Info spell)
    {
        var caster = Caster(spell);
        foreach (var effect in spell.mEffectInfo)
        {
            if (Opponent(spell, effect.target) is not { } target) continue;
            caster?.DirectBoold(effect.addHpVal);
            caster?.DirectReHurt(effect.reHurtVal);
            target.DirectHurt(effect);
        }
    }

    /// <summary>A ranged spell lands: a projectile per living target, the visuals when it arrives.</summary>
    public void OnPlayAllPoint(tagSpell_Info spell)
    {
        var caster = Caster(spell);
        foreach (var effect in spell.mEffectInfo)
        {
            if (Opponent(spell, effect.target) is not { } target) continue;
            caster?.PlayHuoQiuAnim(target);
            caster?.DelayBoold(effect.addHpVal);
            caster?.DelayReHurt(effect.reHurtVal);
            target.DelayHurt(effect);
        }
    }

    /// <summary>A cast on the caster's own side lands on each living ally it names.</summary>
    public void OnPlayAllCure(tagSpell_Info spell)
    {
        foreach (var effect in spell.mEffectInfo)
            Ally(spell, effect.target)?.DirectCure(effect);
    }

    public void OnCaleRoundEnd(tagSpellEffect_Info round)
    {
        foreach (var state in round.mEndEffect)
            (state.stype == 1 ? (ModelControl?)GetSoldier(state.speller) : GetMonster(state.speller))?.UpdateRoundEnd(state);
    }

    /// <summary>The skip: no further group is taken and every unit stops.</summary>
    public bool OnPlayEnd()
    {
        mIsStop = true;
        foreach (var unit in mSoldierMap.Values) unit.OnStop();
        foreach (var unit in mMonsterMap.Values) unit.OnStop();
        return true;
    }

    public void RemoveCombatControl(int key, int isSoidier)
    {
        if (isSoidier == 1) mSoldierMap.Remove(key);
        else mMonsterMap.Remove(key);
    }

    public SoldierControl? GetSoldier(int key) => mSoldierMap.GetValueOrDefault(key);

    public MonsterControl? GetMonster(int key) => mMonsterMap.GetValueOrDefault(key);

    public Transform? GetSoldierPos(int key) => mSoldierPosMap.GetValueOrDefault(key);

    public Transform? GetMonsterPos(int key) => mMonsterPosMap.GetValueOrDefault(key);

    private ModelControl? Caster(tagSpell_Info spell) => spell.stype == 1 ? GetSoldier(spell.speller) : GetMonster(spell.speller);

    private ModelControl? Opponent(tagSpell_Info spell, int key) => spell.stype == 1 ? GetMonster(key) : GetSoldier(key);

    private ModelControl? Ally(tagSpell_Info spell, int key) => spell.stype == 1 ? GetSoldier(key) : GetMonster(key);

    private static string Key(int key) => key.ToString(CultureInfo.InvariantCulture);
}
