namespace Core;

/// <summary>The game events that travel over <see cref="EventsController"/>. The order is fixed.</summary>
public enum EventsType
{
    ChangeHeartCount,
    SetPlayerCarTransform,
    SetCheckpoint,
    UpdateLevelProgress,
    OpenOrLockTruckDoor,
    ChangeCameratargetToTruck,
    SetFinishTruck,
    ActivateCarArrow,
    MinusCoin,
    LevelComplete,
    ChangeTargetForCops,
    ChangeMoneyCount,
    ChangeSoundsState,
}
