using Engine.Core;

/// <summary>
/// Keeps exactly one music object alive across scene loads: a music object made while another one exists
/// removes itself, and the first one stays.
/// </summary>
public class GlobalMusic : Component
{
    /// <summary>The tag that every music object carries.</summary>
    public string musicTag = "Music";

    /// <summary>Nothing changes it, so every music object counts as new.</summary>
    internal float instanceTime;

    private bool removing;

    protected override void Awake()
    {
        var tagged = Runtime.FindObjectsWithTag(musicTag);
        if (tagged.Count < 2) return;
        foreach (var obj in tagged)
        {
            var music = obj.GetComponent<GlobalMusic>();
            if (music == null)
            {
                Log.Warning($"'{obj.Name}' carries the tag '{musicTag}' but no GlobalMusic");
                continue;
            }
            if (music.instanceTime <= 0f)
            {
                removing = true;
                SceneObject.Destroy();
            }
        }
    }

    protected override void Start()
    {
        if (!removing) SceneObject.KeepAcrossLoads();
    }
}
