/*
 * Holds two behaviours for animator states. The first writes lists of bool parameters on entry and
 * on exit, hashing the names when a list first runs. The second stores the state's time at each
 * update and tests the stored value at the next one.
 */
using Engine.Animation;

namespace Tavrin;

/// <summary>Sets bool parameters of its animator when its state is entered and when it is left.</summary>
[Engine.Scripting.LuaClass("Tavrin.AnimatorBoolBehaviour")]
public sealed class AnimatorBoolBehaviour : StateMachineBehaviour
{
    [Serializable]
    public sealed class ParamData
    {
        public string name = "";
        public bool data;
        public int hash;

        public void Init() => hash = Animator.StringToHash(name);

        public void Execute(Animator anim) => anim.SetBool(hash, data);
    }

    public ParamData[]? enterSets;
    public ParamData[]? exitSets;
    public bool enterSetsInited;
    public bool exitSetsInited;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Run(enterSets, ref enterSetsInited, animator);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Run(exitSets, ref exitSetsInited, animator);

    /// <summary>
    /// The flag is passed by ref so that the entry and exit lists each remember their own hashing.
    /// A name changed after the first run keeps its old hash until Init is called or the flag is
    /// cleared.
    /// </summary>
    private static void Run(ParamData[]? sets, ref bool inited, Animator animator)
    {
        if (sets is null) return;
        if (!inited)
        {
            foreach (var p in sets) p.hash = Animator.StringToHash(p.name);
            inited = true;
        }
        foreach (var p in sets) p.Execute(animator);
    }
}

/// <summary>Switches its animator off at the update after its state reached <see cref="normalizeTime"/>.</summary>
[Engine.Scripting.LuaClass("Tavrin.AnimatorDisableBehaviour")]
public sealed class AnimatorDisableBehaviour : StateMachineBehaviour
{
    public float normalizeTime = 1f;
    public float lastNormalizedTime;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // Tests the time stored by the previous update. With a limit of 1, an update at 1.1 stores
        // it and the following one switches the animator off. The stored time is cleared so that a
        // re-enabled animator is not stopped at once.
        if (lastNormalizedTime >= normalizeTime)
        {
            animator.Enabled = false;
            lastNormalizedTime = 0f;
            return;
        }
        lastNormalizedTime = stateInfo.NormalizedTime;
    }
}
