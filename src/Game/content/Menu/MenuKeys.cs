using Engine.Core;
using Engine.Input;

/// <summary>The menu on a keyboard: Enter plays from the main panel, Escape goes back to it, the arrows browse the garage.</summary>
public class MenuKeys : Component
{
    public MenuUI? menu;

    protected override void Update()
    {
        if (menu == null) return;
        bool onMain = menu.currentCanvas == menu.mainCanvas;
        if (onMain && Input.GetKeyDown(Key.Enter)) menu.PlayButton();
        else if (!onMain && Input.GetKeyDown(Key.Escape)) menu.OpenMainUI();
        if (menu.currentCanvas != menu.skinsCanvas || menu.skinsUI?.SceneObject.GetComponent<SkinsUI>() is not SkinsUI garage) return;
        if (Input.GetKeyDown(Key.Right)) garage.RightButton();
        if (Input.GetKeyDown(Key.Left)) garage.LeftButton();
    }
}
