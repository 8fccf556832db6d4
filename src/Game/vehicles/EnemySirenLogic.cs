/*
 * Starts or stops the cop's siren to follow the saved sound preference, which is read again at
 * Start and on each ChangeSoundsState event received while the component is enabled.
 */
using Core;
using Engine.Audio;
using Engine.Core;

/// <summary>The cop's looping siren, heard only while the sound setting is on.</summary>
public sealed class EnemySirenLogic : Component
{
    public bool soundsState;
    public AudioSource? audioSource;

    protected override void OnEnable() => EventsController.AddListener(EventsType.ChangeSoundsState, SetSirenState);

    protected override void OnDisable() => EventsController.RemoveListener(EventsType.ChangeSoundsState, SetSirenState);

    protected override void Start() => SetSirenState();

    public void SetSirenState()
    {
        // Without a saved value the default 1 applies, so the siren sounds.
        soundsState = Preferences.GetInt(Constant.SOUNDS, 1) == 1;
        audioSource = GetComponent<AudioSource>();
        if (audioSource == null) return;
        if (soundsState)
        {
            if (!audioSource.IsPlaying) audioSource.Play();
        }
        else
        {
            audioSource.Stop();
        }
    }
}
