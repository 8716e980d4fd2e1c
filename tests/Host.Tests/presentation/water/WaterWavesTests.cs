using System.Numerics;
using Engine;
using WaterSystem;
using WaterSystem.Data;

namespace Host.Tests.presentation.water;

/// <summary>The sea's wave sets as the water shader receives them: generated, custom, blended, from a timeline clip.</summary>
[Collection(EngineCollection.Name)]
public sealed class WaterWavesTests
{
    [Fact]
    public void The_default_generated_set_is_the_same_every_time_and_leaves_the_generator_alone()
    {
        using var scene = new WaterScene();
        Engine.Random.InitState(77);
        var before = Engine.Random.state;

        scene.Water.SetWaves();
        var first = scene.Water._waves.ToArray();
        scene.Water.SetWaves();

        Assert.Equal(first, scene.Water._waves);
        Assert.Equal(before, Engine.Random.state);
        Assert.Equal(6, first.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_default_wave_lies_in_its_ranges(int i)
    {
        using var scene = new WaterScene();

        var wave = scene.Water._waves[i];

        var p = 0.5f + i / 6f;
        Assert.InRange(wave.amplitude, 1.5f * p * 0.8f - 1e-5f, 1.5f * p * 1.2f + 1e-5f);
        Assert.InRange(wave.direction, 45f - 90f, 45f + 90f);
        Assert.InRange(wave.wavelength, 5f * p * 0.6f - 1e-5f, 5f * p * 1.4f + 1e-5f);
        Assert.Equal((Vector2.Zero, 0f), (wave.origin, wave.onmiDir));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_wind_blends_custom_waves_of_two_presets(float wind)
    {
        var second = DataAsset.CreateInstance<WaterSurfaceData>();
        second._waves = [new Wave(3f, 90f, 12f, 4f, 6f, false), new Wave(1f, 30f, 2f, 0f, 0f, true)];
        using var scene = new WaterScene(water =>
        {
            water.surfaceData!._customWaves = true;
            water.surfaceData._waves = [new Wave(1f, 10f, 4f, 2f, 2f, true), new Wave(2f, 50f, 6f, 0f, 0f, false)];
            water.surfaceData_P1 = second;
        });

        scene.Water.UpdateData(wind);

        var expected = scene.Surface._waves.Zip(second._waves, (a, b) => new Wave(
            a.amplitude + (b.amplitude - a.amplitude) * wind, a.direction + (b.direction - a.direction) * wind,
            a.wavelength + (b.wavelength - a.wavelength) * wind, a.origin.X + (b.origin.X - a.origin.X) * wind,
            a.origin.Y + (b.origin.Y - a.origin.Y) * wind, false));
        Assert.Equal(expected, scene.Water._waves);
    }

    [Fact]
    public void A_second_preset_with_fewer_waves_blends_the_common_ones_and_keeps_the_rest()
    {
        var second = DataAsset.CreateInstance<WaterSurfaceData>();
        second._waves = [new Wave(3f, 30f, 8f, 0f, 0f, false)];
        using var scene = new WaterScene(water =>
        {
            water.surfaceData!._customWaves = true;
            water.surfaceData._waves = WaterScene.CustomWaves(1f, 2f).ToList();
            water.surfaceData_P1 = second;
        });

        scene.Water.UpdateData(0.5f);

        Assert.Equal([new Wave(2f, 15f, 6f, 0f, 0f, false), scene.Surface._waves[1]], scene.Water._waves);
    }

    [Fact]
    public void Two_waves_fill_their_entries_of_the_wave_array_and_their_origins_ten_later()
    {
        using var scene = new WaterScene(water =>
        {
            water.surfaceData!._customWaves = true;
            water.surfaceData._waves = [new Wave(1f, 10f, 4f, 2f, 3f, true), new Wave(2f, 50f, 6f, -1f, 5f, false)];
        });

        var data = WaterScene.WaveData;

        Assert.Equal(20, data.Length);
        Assert.Equal(new Vector4(1f, 10f, 4f, 1f), data[0]);
        Assert.Equal(new Vector4(2f, 50f, 6f, 0f), data[1]);
        Assert.Equal(new Vector4(2f, 3f, 0f, 0f), data[10]);
        Assert.Equal(new Vector4(-1f, 5f, 0f, 0f), data[11]);
        Assert.All(data.Skip(2).Take(8).Concat(data.Skip(12)), entry => Assert.Equal(Vector4.Zero, entry));
        Assert.Equal(2, Shader.GetGlobalInt("_WaveCount"));
        Assert.Equal(1.5f, Shader.GetGlobalFloat("_MaxWaveHeight"));
    }

    [Fact]
    public void Eleven_custom_waves_send_the_first_ten_with_one_warning()
    {
        var amplitudes = Enumerable.Range(1, 11).Select(i => (float)i).ToArray();
        using var scene = new WaterScene(water =>
        {
            water.surfaceData!._customWaves = true;
            water.surfaceData._waves = WaterScene.CustomWaves(amplitudes).ToList();
        });

        var data = WaterScene.WaveData;

        Assert.Equal(amplitudes.Take(10), data.Take(10).Select(entry => entry.X));
        Assert.Equal(10, Shader.GetGlobalInt("_WaveCount"));
        Assert.Single(scene.Warnings, line => line.Contains("11 waves", StringComparison.Ordinal));
    }

    [Fact]
    public void No_custom_waves_give_a_wave_height_of_zero()
    {
        using var scene = new WaterScene(water => water.surfaceData!._customWaves = true);

        Assert.Equal(0f, Shader.GetGlobalFloat("_MaxWaveHeight"));
        Assert.Equal(0, Shader.GetGlobalInt("_WaveCount"));
    }

    [Fact]
    public void A_timeline_record_sets_its_own_wave_count_over_the_generated_waves()
    {
        using var scene = new WaterScene();
        var record = new WaterTimeLineData
        {
            m_WaveCount = 3, m_AvgSwellHeight = 2f, m_AvgWavelength = 8, m_WinDirection = 90f, m_VisualSettings = 25,
            m_WinSpeed = 4f, m_WaterSpeed = new Vector2(0.5f, -0.5f),
        };

        scene.Water.TimeLineInfos(record);

        Assert.Equal(3, Shader.GetGlobalInt("_WaveCount"));
        Assert.Equal(6, scene.Water.timeline_waves.Length);
        Assert.Equal(Water.GenerateWaves(3234, 6, 2f, 90f, 8f), scene.Water.timeline_waves);
        Assert.Equal(25f, Shader.GetGlobalFloat("_MaxDepth"));
        Assert.Equal(4f, Shader.GetGlobalFloat("_WindSpeed"));
        Assert.Equal(new Vector4(0.5f, -0.5f, 0f, 0f), scene.Settings.waterMat2!.GetVector("_WaterMove"));
        Assert.Equal(3, scene.Water.timelinedata.m_WaveCount);
    }

    [Fact]
    public void An_unknown_reflection_mode_is_reported_once_and_the_rest_is_still_published()
    {
        using var scene = new WaterScene(water =>
        {
            Shader.EnableKeyword("_REFLECTION_PROBES");
            water.settingsData!.refType = (ReflectionType)7;
            water.surfaceData!._customWaves = true;
            water.surfaceData._waves = WaterScene.CustomWaves(2f).ToList();
        });

        Assert.Single(scene.Errors, line => line.Contains("reflection type 7", StringComparison.Ordinal));
        Assert.True(Shader.IsKeywordEnabled("_REFLECTION_PROBES"));
        Assert.Equal(2f, Shader.GetGlobalFloat("_MaxWaveHeight"));
        Assert.NotNull(Shader.GetGlobalTexture("_AbsorptionScatteringRamp"));
    }

    [Theory]
    [InlineData(ReflectionType.Cubemap, "_REFLECTION_CUBEMAP")]
    [InlineData(ReflectionType.ReflectionProbe, "_REFLECTION_PROBES")]
    [InlineData(ReflectionType.PlanarReflection, "_REFLECTION_PLANARREFLECTION")]
    public void The_reflection_mode_switches_exactly_one_keyword_on(ReflectionType mode, string keyword)
    {
        using var scene = new WaterScene(water => water.settingsData!.refType = mode);

        var on = new[] { "_REFLECTION_CUBEMAP", "_REFLECTION_PROBES", "_REFLECTION_PLANARREFLECTION" }.Where(Shader.IsKeywordEnabled);

        Assert.Equal([keyword], on);
        Assert.Equal(mode == ReflectionType.PlanarReflection, scene.Water._planarReflections!.enabled);
    }

    [Fact]
    public void Static_water_marks_both_materials_and_publishes_no_waves()
    {
        using var scene = new WaterScene(water => water.surfaceData!._isStaticWater = true);

        Assert.True(scene.Settings.waterMat!.IsKeywordEnabled("_STATIC_SHADER"));
        Assert.True(scene.Settings.waterMat2!.IsKeywordEnabled("_STATIC_SHADER"));
        Assert.Empty(scene.Water._waves);
    }
}
