using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>Plays one sound when its object is enabled and another when it is disabled.</summary>
[Engine.Scripting.LuaClass]
public sealed class AudioEnablePlay : Behaviour
{
    public string enableAudio = "";
    public string disableAudio = "";

    protected override void OnEnable() => Play(enableAudio);

    protected override void OnDisable() => Play(disableAudio);

    private static void Play(string path)
    {
        var front = AudioManager.Singleton();
        if (IsAlive(front) && !string.IsNullOrEmpty(path)) front!.playEffectInternal(path, null, null);
    }
}

/// <summary>Plays a sound on a click on its object.</summary>
[Engine.Scripting.LuaClass]
public sealed class AudioEventClick : Behaviour, IPointerClickHandler
{
    public string audioPath = "";

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData?.pointerPress is null || string.IsNullOrEmpty(audioPath)) return;
        var front = AudioManager.Singleton();
        if (IsAlive(front)) front!.playEffectInternal(audioPath, null, null);
    }
}

/// <summary>Plays one sound when the toggle on its object turns on and another when it turns off.</summary>
[Engine.Scripting.LuaClass]
public sealed class AudioTogglePlay : Behaviour
{
    public Toggle? toggle;
    public string onAudio = "";
    public string inAudio = "";

    protected override void Awake()
    {
        toggle = GetComponent<Toggle>();
        toggle?.onValueChanged.AddListener(OnChanged);
    }

    private void OnChanged(bool on)
    {
        string path = on ? onAudio : inAudio;
        if (string.IsNullOrEmpty(path)) return;
        var front = AudioManager.Singleton();
        if (IsAlive(front)) front!.playEffectInternal(path, null, null);
    }
}

/// <summary>An animator state's sound: started on entering the state, following the animator, stopped on leaving it.</summary>
[Engine.Scripting.LuaClass]
public sealed class AnimatorAudioBehaviour : StateMachineBehaviour
{
    public string audioPath = "";
    public AudioManager.AudioManagerHandle? handle;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var front = AudioManager.Singleton();
        if (!EngineObject.IsAlive(front) || string.IsNullOrEmpty(audioPath)) return;
        handle = front!.PlayEffectHandle3D(audioPath, animator.Transform);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => StopSound();

    public override void OnDestroy() => StopSound();

    private void StopSound()
    {
        handle?.StopEffect();
        handle = null;
    }
}
