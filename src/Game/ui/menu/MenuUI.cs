using Utilites;

/// <summary>
/// The menu's hub. Declared here with the two members the shop's advert calls; the menu itself (its panels,
/// its loading indicator and its connection warning) comes with the menu's own work.
/// </summary>
public class MenuUI : Singleton<MenuUI>
{
    public void LoadingActive(bool state) => Engine.Core.Log.Info("LoadingActive " + (state ? "True" : "False"));

    public void InernetErrorVisual()
    {
    }
}
