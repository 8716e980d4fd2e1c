using System.Numerics;
using Engine;

namespace WeathSystem;

/// <summary>The particle settings of one weather or wind level, applied unchanged to the particle system's modules.</summary>
[Serializable]
public class ParticlePush
{
    public int WindLevel;
    public MinMaxCurve m_LefeTime;

    /// <summary>Particle limit at High quality; the next two are for Middle and below.</summary>
    public int m_maxParticles;
    public int m_maxParticlesMiddle;
    public int m_maxParticlesLow;

    /// <summary>Emission rate at High quality; the next two are for Middle and below.</summary>
    public MinMaxCurve m_rateOverTime;
    public MinMaxCurve m_rateOverTimeMiddle;
    public MinMaxCurve m_rateOverTimeLow;

    public MinMaxCurve m_velocityLinear_X;
    public MinMaxCurve m_velocityLinear_Y;
    public MinMaxCurve m_velocityLinear_Z;
    public MinMaxCurve m_startSpeed;
    public MinMaxCurve m_3dStartRotationX;
    public MinMaxCurve m_3dStartRotationY;
    public MinMaxCurve m_3dStartRotationZ;
    public MinMaxCurve m_StartSizeX;
    public MinMaxCurve m_StartSizeY;
    public MinMaxCurve m_StartSizeZ;
    public MinMaxGradient m_ColorOverLeftTime;
    public Color m_MainColor;
    public Vector3 m_position;
    public Quaternion m_roatation = Quaternion.Identity;
}
