/// <summary>The tags of the game's objects and the preferences keys shared across the game.</summary>
public static class Constant
{
    /// <summary>
    /// Contact and trigger handlers compare these strings with CompareTag, so a value changed here
    /// without retagging the scene objects silently stops its branch from matching.
    /// </summary>
    public const string enemy = "Enemy";
    public const string player = "Player";
    public const string obstacle = "Obstacle";
    public const string ground = "Ground";
    public const string finishCar = "FinishCar";
    public const string finishPlate = "FinishPlate";
    public const string finishDoor = "FinishDoor";
    public const string suv = "SUV";
    public const string coin = "Coin";
    public const string building = "Building";
    public const string bonusGround = "BonusGround";
    public const string heart = "Heart";
    public const string moneyBag = "Money";

    /// <summary>
    /// Saved settings are looked up under these strings. With SOUNDS renamed, the siren would no
    /// longer find the player's stored choice and would fall back to on.
    /// </summary>
    public const string SOUNDS = "Sounds";
    public const string MUSIC = "Music";
    public const string PLAYER_MONEY = "PlayerMoney";
    public const string CURRENT_CAR = "CurrentCar";
    public const string CAR_BUYED = "CarBuyed_";
    public const string CURRENT_LEVEL_NUMBER = "CurrentLevelNumber";
}
