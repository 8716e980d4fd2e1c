using Engine;

namespace Rendering;

public partial class PlanarReflections
{
    /// <summary>The render settings a reflection changes, as they were when this record was made.</summary>
    public class PlanarReflectionSettingData
    {
        private readonly bool _fog;
        private readonly int _maxLod;
        private readonly float _lodBias;

        public PlanarReflectionSettingData()
        {
            _fog = RenderSettings.fog;
            _maxLod = QualitySettings.maximumLODLevel;
            _lodBias = QualitySettings.lodBias;
        }

        /// <summary>Mirrored culling, no fog, the finest level of detail skipped and half the detail distance.</summary>
        public void Set()
        {
            Graphics.invertCulling = true;
            RenderSettings.fog = false;
            QualitySettings.maximumLODLevel = 1;
            QualitySettings.lodBias = _lodBias * 0.5f;
        }

        public void Restore()
        {
            Graphics.invertCulling = false;
            RenderSettings.fog = _fog;
            QualitySettings.maximumLODLevel = _maxLod;
            QualitySettings.lodBias = _lodBias;
        }
    }
}
