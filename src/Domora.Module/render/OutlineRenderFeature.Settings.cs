using System.ComponentModel.DataAnnotations;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

public sealed partial class OutlineRenderFeature
{
    /// <summary>The feature's configuration, stored with the pipeline's.</summary>
    [Serializable]
    public sealed class Settings
    {
        [Display(Name = "渲染通道事件", GroupName = "渲染设置")]
        public RenderPassEvent renderPassEvent = RenderPassEvent.AfterRenderingOpaques;

        /// <summary>Every entry's material is made from it; without it nothing is drawn.</summary>
        [Display(Name = "轮廓渲染着色器", GroupName = "轮廓效果设置")]
        public Shader? outlineShader;

        [Display(Name = "轮廓颜色", GroupName = "轮廓效果设置")]
        public Color outlineColor = new(1f, 0f, 0f, 1f);

        /// <summary>Outline width in pixels of <see cref="SetOutline"/> entries.</summary>
        [Display(Name = "轮廓宽度", GroupName = "轮廓效果设置")]
        [Range(0.1, 10.0)]
        public float outlineWidth = 2f;

        [Display(Name = "启用高亮区域渲染", GroupName = "高亮区域设置")]
        public bool enableHighlight = true;

        [Display(Name = "高亮区域颜色", GroupName = "高亮区域设置")]
        public Color highlightColor = new(1f, 0f, 0f, 1f);

        /// <summary>Fill alpha of <see cref="SetOutline"/> entries and of one-colour segments with the outline on.</summary>
        [Display(Name = "高亮区域透明度", GroupName = "高亮区域设置")]
        [Range(0.0, 1.0)]
        public float highlightAlpha = 0.7f;
    }
}
