namespace KelpMoa.Client.Town;

/// <summary>A dialog that shows a formation board: the cards ask it for the board, and it redraws count, bonds and power when the formation changes.</summary>
public interface ISoldierBoardDlg : IFlushSodier
{
    SoldierBoard Board { get; }

    /// <summary>The formation in <c>PlayerData</c> changed by a drop.</summary>
    void OnFormationChanged();
}
