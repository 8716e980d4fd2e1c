using System.Numerics;
using Engine;

namespace WeathSystem;

/// <summary>The per-level presets of one particle system and the steps that apply an entry to it.</summary>
public class WeatherParticlsData : Behaviour
{
    private static readonly int MainColorId = Shader.PropertyToID("_MainColor");

    private HashSet<int>? warnedEntries;

    public bool m_UseEditor;
    public ParticleSystem? ParticleSystem;
    public bool m_LifeTimeEnable;
    public bool m_EmissionEnable;
    public bool m_VelocityEnable;
    public bool m_StartSpeedEnable;
    public bool m_3dStartRotationEnable;
    public bool m_StartSizeEnable;
    public bool m_ColorLefeEnable;
    public bool m_UseTransform;
    public bool m_StartColor;
    public ParticlePush[] data = [];
    public Vector3 lastpos;
    public Quaternion lastroat = Quaternion.Identity;
    public Color maincolor = new(0f, 0f, 0f, 0f);

    /// <summary>The particle system on this object, found the first time it is needed.</summary>
    public ParticleSystem? System => ParticleSystem.IsAlive() ? ParticleSystem : ParticleSystem = GetComponent<ParticleSystem>();

    /// <summary>Whether entry <paramref name="index"/> exists; a missing one is warned about once.</summary>
    public bool HasEntry(int index)
    {
        if (index >= 0 && index < data.Length)
            return true;
        if ((warnedEntries ??= new()).Add(index))
            Log.Warning($"{name} has no particle preset {index} (it has {data.Length})");
        return false;
    }

    public int GetMaxParticles(int index) => WeatherQuality.Current switch
    {
        SceneCameraManager.GameQualityEnum.High => data[index].m_maxParticles,
        SceneCameraManager.GameQualityEnum.Middle => data[index].m_maxParticlesMiddle,
        _ => data[index].m_maxParticlesLow,
    };

    public MinMaxCurve GetRateOverTime(int index) => WeatherQuality.Current switch
    {
        SceneCameraManager.GameQualityEnum.High => data[index].m_rateOverTime,
        SceneCameraManager.GameQualityEnum.Middle => data[index].m_rateOverTimeMiddle,
        _ => data[index].m_rateOverTimeLow,
    };

    /// <summary>Blends the local position and rotation from the remembered ones to entry <paramref name="index"/>'s.</summary>
    public void setPositionAndRoatation(float t, int index)
    {
        var entry = data[index];
        if (t > 0.999f)
        {
            transform.SetLocalPositionAndRotation(entry.m_position, entry.m_roatation);
            return;
        }

        transform.SetLocalPositionAndRotation(Vector3.Lerp(lastpos, entry.m_position, Mathf.Clamp01(t)), QuaternionEx.Lerp(lastroat, entry.m_roatation, t));
    }

    /// <summary>Blends "_MainColor" of the renderer's own material from the remembered colour; at exactly 1 that colour is remembered.</summary>
    public void setColor(int index, float t)
    {
        var color = Color.Lerp(maincolor, data[index].m_MainColor, t);
        if (GetComponent<ParticleSystemRenderer>()?.material is { } material)
            material.SetColor(MainColorId, color);
        if (t == 1f)
            maincolor = color;
    }

    public void setpos(int index)
    {
        lastpos = data[index].m_position;
        lastroat = data[index].m_roatation;
    }

    /// <summary>Writes the enabled module blocks of entry <paramref name="index"/>, with <paramref name="rateOverTime"/> as the emission rate.</summary>
    public void SetModules(int index, MinMaxCurve rateOverTime)
    {
        if (System is not { } system)
            return;
        var entry = data[index];
        var main = system.main;
        if (m_LifeTimeEnable)
            main.startLifetime = entry.m_LefeTime;
        if (m_EmissionEnable)
        {
            var emission = system.emission;
            emission.rateOverTime = rateOverTime;
        }

        if (m_VelocityEnable)
        {
            var velocity = system.velocityOverLifetime;
            velocity.x = entry.m_velocityLinear_X;
            velocity.y = entry.m_velocityLinear_Y;
            velocity.z = entry.m_velocityLinear_Z;
        }

        if (m_StartSpeedEnable)
            main.startSpeed = entry.m_startSpeed;
        if (m_3dStartRotationEnable)
        {
            main.startRotationX = entry.m_3dStartRotationX;
            main.startRotationY = entry.m_3dStartRotationY;
            main.startRotationZ = entry.m_3dStartRotationZ;
        }

        if (m_StartSizeEnable)
        {
            main.startSizeX = entry.m_StartSizeX;
            main.startSizeY = entry.m_StartSizeY;
            main.startSizeZ = entry.m_StartSizeZ;
        }

        if (m_ColorLefeEnable)
        {
            var colorOverLifetime = system.colorOverLifetime;
            colorOverLifetime.color = entry.m_ColorOverLeftTime;
        }
    }

    /// <summary>The particle limit of entry <paramref name="index"/> for the current quality.</summary>
    public void SetMaxParticles(int index)
    {
        if (System is { } system)
        {
            var main = system.main;
            main.maxParticles = GetMaxParticles(index);
        }
    }

    protected override void Start() => _ = System;
}
