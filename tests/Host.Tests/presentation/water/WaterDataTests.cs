using System.Numerics;
using Engine;
using Engine.Assets;
using WaterSystem.Data;

namespace Host.Tests.presentation.water;

/// <summary>The sea's presets as bundles store them: written and read back with their waves, gradients and settings.</summary>
[Collection(EngineCollection.Name)]
public sealed class WaterDataTests
{
    [Fact]
    public void A_surface_preset_reads_back_as_written()
    {
        TypeRegistry.Register(typeof(WaterSurfaceData).Assembly);
        var surface = DataAsset.CreateInstance<WaterSurfaceData>();
        surface._customWaves = true;
        surface._waves = [new Wave(1.5f, 30f, 7f, 2f, -3f, true)];
        surface._waterMaxVisibility = 25f;
        surface._basicWaveSettings = new BasicWaves(2f, 10f, 8f) { numWaves = 4 };
        surface._absorptionRamp.SetKeys([new(Color.red, 0f), new(Color.blue, 1f)], [new(1f, 0f), new(0.5f, 1f)]);

        var read = (WaterSurfaceData)DataAssetSerializer.Read(DataAssetSerializer.Write(surface), TypeRegistry.NameOf(typeof(WaterSurfaceData)), null)!;

        Assert.Equal(surface._waves, read._waves);
        Assert.Equal((true, 25f, 3234), (read._customWaves, read._waterMaxVisibility, read.randomSeed));
        Assert.Equal((4, 2f, 10f, 8f), (read._basicWaveSettings.numWaves, read._basicWaveSettings.amplitude, read._basicWaveSettings.direction, read._basicWaveSettings.wavelength));
        Assert.Equal(surface._absorptionRamp.Evaluate(0.5f), read._absorptionRamp.Evaluate(0.5f));
    }

    [Fact]
    public void Settings_default_to_planar_reflections_at_a_third_of_the_resolution()
    {
        TypeRegistry.Register(typeof(WaterSettingsData).Assembly);
        var settings = DataAsset.CreateInstance<WaterSettingsData>();
        settings.planarSettings.m_ClipPlaneOffset = 0.2f;

        var read = (WaterSettingsData)DataAssetSerializer.Read(DataAssetSerializer.Write(settings), TypeRegistry.NameOf(typeof(WaterSettingsData)), null)!;

        Assert.Equal(ReflectionType.PlanarReflection, read.refType);
        Assert.Equal(Rendering.PlanarReflections.ResolutionMulltiplier.Third, read.planarSettings.m_ResolutionMultiplier);
        Assert.Equal((0.2f, -1), (read.planarSettings.m_ClipPlaneOffset, read.planarSettings.m_ReflectLayers.value));
        Assert.Equal(new Vector4(0f, 0f, 500f, 500f), read.originOffset);
    }

    [Fact]
    public void A_timeline_record_starts_all_zero()
    {
        var record = new WaterTimeLineData();

        Assert.Equal((0, 0f, 0, 0f, 0, 0f, Vector2.Zero),
            (record.m_VisualSettings, record.m_WinSpeed, record.m_WaveCount, record.m_AvgSwellHeight, record.m_AvgWavelength, record.m_WinDirection, record.m_WaterSpeed));
    }
}
