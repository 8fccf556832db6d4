using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Interface;

/// <summary>
/// The pop-in and shrink-out of an interface element. Only the members the display calls are declared here;
/// the animation itself comes with the engine's interface animation work.
/// </summary>
public class AppearScaleUI : Component
{
    public RectTransform? rect;
    public bool defaultAppear = true;
    public float pauseBeforeActivate;
    public bool startSizeZero = true;
    public bool appeared;

    protected override void Awake()
    {
        rect = RectTransform.Of(SceneObject);
        if (startSizeZero) rect.LocalScale = Vector3.Zero;
    }

    public IEnumerator AppearScale()
    {
        appeared = true;
        rect ??= RectTransform.Of(SceneObject);
        rect.LocalScale = Vector3.One;
        yield break;
    }

    public IEnumerator HideScale(float durTime)
    {
        appeared = false;
        rect ??= RectTransform.Of(SceneObject);
        rect.LocalScale = Vector3.Zero;
        yield break;
    }
}
