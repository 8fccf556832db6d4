using System.Collections;
using Engine.Core;
using Engine.Sequences;

/// <summary>Switches a loading effect off five game seconds after it was switched on; each switch-on counts afresh.</summary>
public class DeactivateLoadingParticle : Component
{
    public const float LIFETIME_SECONDS = 5f;

    protected override void OnEnable() => StartSequence(DeactivateSequence());

    private IEnumerator DeactivateSequence()
    {
        float timer = 0f;
        while (SceneObject.ActiveInHierarchy && timer < LIFETIME_SECONDS)
        {
            timer += Time.DeltaTime;
            yield return Wait.Frame;
        }
        if (timer >= LIFETIME_SECONDS) SceneObject.SetActive(false);
    }
}
