/// <summary>Each car's horn: cars 0 to 3 have one, any other id none.</summary>
public static class CarHorn
{
    public static SoundConstant.Sounds? Of(int carId) => carId switch
    {
        0 => SoundConstant.Sounds.hornBlue,
        1 => SoundConstant.Sounds.hornYellow,
        2 => SoundConstant.Sounds.hornBrown,
        3 => SoundConstant.Sounds.hornRed,
        _ => null,
    };

    /// <summary>Sounds the horn of <paramref name="carId"/>, if it has one.</summary>
    public static void Play(int carId)
    {
        if (Of(carId) is SoundConstant.Sounds horn) SoundManagerController.instance.PlaySound((int)horn);
    }
}
