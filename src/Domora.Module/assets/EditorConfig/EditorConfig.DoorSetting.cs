/*
 * Supplies the defaults for snapping doors to walls, drawing placement feedback, sizing frames and
 * choosing inner and outer door dimensions; EditorConfig exposes them through its Door field.
 */
using System.ComponentModel.DataAnnotations;

namespace Zanto.Designer;

public sealed partial class EditorConfig
{
    /// <summary>Door snapping, frame and default door sizes.</summary>
    [Serializable]
    public sealed class DoorSetting
    {
        [Display(Name = "门吸附距离阈值")]
        public float SnapDistance = 0.5f;

        /// <summary>
        /// A factor below 1 makes the feedback narrower than the width it scales: 0.8 × 0.9 = 0.72.
        /// </summary>
        [Display(Name = "视觉反馈宽度系数")]
        public float FeedbackWidthFactor = 0.9f;

        [Display(Name = "视觉反馈线段宽度")]
        public int FeedbackLineWidth = 8;

        [Display(Name = "离地高度")]
        public float GroundOffset = 0.01f;

        /// <summary>
        /// The labels from here to FrameThickness speak of window frames, though these values
        /// belong to the door group and are separate from those in WindowSetting.
        /// </summary>
        [Display(Name = "网格间距除数(用于窗框宽度计算)")]
        public float GridSpaceDivisor = 3f;

        [Display(Name = "窗框宽度系数")]
        public float FrameWidthFactor = 0.02f;

        [Display(Name = "窗框高度偏移")]
        public float FrameHeightOffset = 0.01f;

        [Display(Name = "窗框厚度")]
        public float FrameThickness = 0.12f;

        [Display(Name = "重叠检测容差除数")]
        public float OverlapToleranceDivisor = 3f;

        /// <summary>
        /// These sizes are independent of the door defaults in GenerateSetting, so changing one set
        /// leaves the other as it was.
        /// </summary>
        [Display(Name = "内部门宽")]
        public float InnerDoorWidth = 0.6f;

        [Display(Name = "内部门高")]
        public float InnerDoorHeight = 1.4f;

        [Display(Name = "外门门宽")]
        public float OutterDoorWidth = 0.8f;

        [Display(Name = "外门门高")]
        public float OutterDoorHeight = 1.55f;
    }
}
