/*
 * Supplies the defaults for window snapping, openings, frames, glass and the two curtain layers
 * with their poles; EditorConfig exposes them through its Window field.
 */
using System.ComponentModel.DataAnnotations;

namespace Zanto.Designer;

public sealed partial class EditorConfig
{
    /// <summary>Window, glass and curtain dimensions and tolerances.</summary>
    [Serializable]
    public sealed class WindowSetting
    {
        [Display(Name = "窗户重叠检测容差")]
        public float OverlapTolerance = 0.1f;

        [Display(Name = "窗户视觉反馈宽度系数")]
        public float FeedbackWidthFactor = 0.9f;

        [Display(Name = "窗户视觉反馈线段宽度")]
        public int FeedbackLineWidth = 1;

        [Display(Name = "Gizmos球体大小")]
        public float GizmosSphereSize = 0.05f;

        [Display(Name = "窗户最小尺寸倍数")]
        public int MinSizeMultiplier = 4;

        [Display(Name = "网格间距除数(用于吸附容差)")]
        public float GridSpaceDivisor = 3f;

        /// <summary>
        /// A fraction, not a number out of 100, despite the name: 0.9 of a 1.2 wide window is 1.08.
        /// The height value below works the same way.
        /// </summary>
        [Display(Name = "窗户开口宽度百分比厚度")]
        public float OpeingWidthPercentage = 0.9f;

        [Display(Name = "窗户开口高度百分比")]
        public float OpeingHeightPercentage = 0.9f;

        [Display(Name = "窗框宽度")]
        public float FrameWidth = 0.05f;

        /// <summary>
        /// Labelled for working out the number of curtain cells, so a width of 1.2 gives 1.2 / 0.6
        /// = 2. It must stay above zero.
        /// </summary>
        [Display(Name = "窗帘格子宽度(用于计算格子数量)")]
        public float CurtainGridWidth = 0.6f;

        [Display(Name = "玻璃厚度")]
        public float GlassThickness = 0.01f;

        [Display(Name = "窗帘Y轴偏移")]
        public float CurtainYOffset = 0.17f;

        /// <summary>
        /// The label makes this the sheer curtain's width, and CurtainGridSpacing below the cloth
        /// curtain's width, although neither name says so.
        /// </summary>
        [Display(Name = "纱帘宽度")]
        public float InnerCurtainWidth = 0.09f;

        [Display(Name = "布帘宽度")]
        public float CurtainGridSpacing = 0.2f;

        /// <summary>
        /// A local coordinate, so the negative value places the curtain below its parent's origin.
        /// </summary>
        [Display(Name = "窗帘本地Y轴位置")]
        public float CurtainLocalYPosition = -0.731f;

        [Display(Name = "离地高度")]
        public float GroundOffset = 0.01f;

        [Display(Name = "纱帘杆离墙偏移")]
        public float SheerPoleZOffset = 0.02f;

        [Display(Name = "纱帘杆直径")]
        public float SheerPoleDiameter = 0.04f;

        /// <summary>
        /// Larger than SheerPoleZOffset, which puts the cloth pole further from the wall than the
        /// sheer one; keep that order when changing either.
        /// </summary>
        [Display(Name = "布帘杆离墙偏移")]
        public float CurtainPoleZOffset = 0.06f;

        [Display(Name = "布帘杆直径")]
        public float CurtainPoleDiameter = 0.06f;

        [Display(Name = "布帘杆长度偏移")]
        public float CurtainRodOuterOffset = 0.2f;
    }
}
