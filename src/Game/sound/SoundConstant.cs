/// <summary>The ids of the game's sounds and music: each is the index of its source in <see cref="SoundManagerController"/>.</summary>
public abstract class SoundConstant
{
    /// <summary>
    /// Each number must match the position of its source among the children of the sounds holder,
    /// because SetAllSoundsAndMusic fills the array in child order. Renumbering a member makes it
    /// play another source, and an id past the array's end only logs an error.
    /// </summary>
    public enum Sounds
    {
        buttonClick = 0,
        toggle = 1,
        buyCar = 2,
        cantBuyCar = 3,
        changeCar = 4,
        collide = 5,
        explode = 6,
        levelComplete = 7,
        levelLose = 8,
        playButton = 9,
        unlock = 10,
        hornBlue = 11,
        hornYellow = 12,
        hornBrown = 13,
        hornRed = 14,
        cantChangeCar = 15,
        pickupGuy = 16,
        pickupCoin = 17,
        coinBag = 18,
        healSound = 19,
        pickupSound1 = 20,
        pickupSound2 = 21,
        pickupSound3 = 22,
        pickupSound4 = 23,
        pickupSound5 = 24,
        pickupSound6 = 25,
        pickupSound7 = 26,
        pickupSound8 = 27,
        pickupSound9 = 28,
        pickupSound10 = 29,
        pickupSound11 = 30,
        pickupSound12 = 31,
        pickupSound13 = 32,
        pickupSound14 = 33,
        pickupSound15 = 34,
        openShopScene = 35,
        skinChangeCar = 36,
    }

    /// <summary>
    /// A source without a clip has its index cast back to this enum to request its tune.
    /// </summary>
    public enum Music
    {
        backGroundMain = 0,
        backGroundGame = 1,
    }
}
