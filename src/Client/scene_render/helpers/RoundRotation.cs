using System.Numerics;
using Engine.Core;

namespace Game;

/// <summary>Spins its object about one of its own axes, a full turn every <see cref="during"/> scaled seconds (a period of 0 spins nothing).</summary>
public class RoundRotation : Behaviour
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    [NonSerialized] public Transform? m_Tran;
    public float during = 3f;
    public bool invert;
    public Axis axis = Axis.Y;

    protected override void Start() => m_Tran = Transform;

    protected override void Update()
    {
        if (m_Tran is null || during == 0f || float.IsNaN(during)) return;
        Vector3 dir = axis switch
        {
            Axis.X => Vector3.UnitX,
            Axis.Y => Vector3.UnitY,
            Axis.Z => Vector3.UnitZ,
            _ => Vector3.Zero,
        };
        if (dir == Vector3.Zero) return;
        float angle = Time.DeltaTime / during * 360f;
        m_Tran.Rotate(dir, invert ? -angle : angle, Space.Self);
    }
}
