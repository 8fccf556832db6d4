using Engine.Core;
using Engine.Interface;

/// <summary>The main panel's picture of the selected car: the image of the stored "CurrentCar" is the one shown.</summary>
public class MainUI : Component
{
    public const string CURRENT_CAR_KEY = "CurrentCar";

    /// <summary>Entry i is the picture of car i.</summary>
    public Image?[] cars = Array.Empty<Image?>();

    protected override void Awake() => ActivateCurrentCar();

    public void ActivateCurrentCar()
    {
        int current = Preferences.GetInt(CURRENT_CAR_KEY, 0);
        for (int i = 0; i < cars.Length; i++)
        {
            if (cars[i] != null) cars[i]!.Enabled = i == current;
        }
    }
}
