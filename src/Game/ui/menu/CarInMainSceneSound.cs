using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Interface;

/// <summary>The main panel's car answers a tap with its horn and a short shake.</summary>
public class CarInMainSceneSound : Component
{
    public Button? myselfButton;
    /// <summary>The element that is shaken (an interface element moves by its rectangle, not its transform).</summary>
    public RectTransform? carHolder;
    public float shakeAmount = 10f;
    public float duration2 = 0.5f;

    protected override void Start() => myselfButton?.Click.AddListener(Honk);

    public void Honk()
    {
        StartSequence(ShakeSequence());
        CarHorn.Play(Preferences.GetInt(MainUI.CURRENT_CAR_KEY, 0));
    }

    // Each frame counts one physics step, not the frame time, as the shake always has.
    public IEnumerator ShakeSequence()
    {
        if (carHolder == null) yield break;
        var start = carHolder.LocalPosition;
        float timer = 0f;
        while (timer < duration2)
        {
            timer += Time.FixedDeltaTime;
            var jolt = InsideUnitSphere() * shakeAmount;
            carHolder.LocalPosition = start + new Vector2(jolt.X, jolt.Y);
            yield return null;
        }
        carHolder.LocalPosition = start;
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
