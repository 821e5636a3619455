using KelpMoa.Engine;

namespace KelpMoa.Client.Adventure;

/// <summary>The adventure screen as the die and the face-choice dialog use it.</summary>
public interface IMaoxianShaiziOwner
{
    Transform Transform { get; }

    /// <summary>Runs the turn for a thrown face.</summary>
    void ProcessEvent(int randStepNum);

    /// <summary>Throws the face the player chose with the remote-control die.</summary>
    void YaokongShuffShaizi(int point);

    void addYongkongshu(int val);

    /// <summary>The roll and exit buttons together.</summary>
    void SetShaiziEnable(bool isEnable);

    void SetYaokongShaiziEnable(bool isEnable);
}

/// <summary>The battle screen as its die uses it: it waits while the die plays.</summary>
public interface IBattleShaiziOwner
{
    Transform Transform { get; }

    bool isPlaying { get; set; }
}

/// <summary>The start-point shop: after its bargaining throw has fallen away it shows the discount.</summary>
public interface IQidianShaiziOwner
{
    void DisplayZhekou();
}
