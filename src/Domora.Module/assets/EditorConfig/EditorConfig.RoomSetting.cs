/*
 * Supplies the defaults that decide when room polygons and holes are too small, too close,
 * parallel or overlapping; EditorConfig exposes them through its Room field. Multipliers and
 * divisors scale some other quantity, while thresholds and tolerances are compared as they stand,
 * so equal numbers are not interchangeable.
 */
using System.ComponentModel.DataAnnotations;

namespace Zanto.Designer;

public sealed partial class EditorConfig
{
    /// <summary>Tolerances and limits of room polygons.</summary>
    [Serializable]
    public sealed class RoomSetting
    {
        [Display(Name = "房间最小平行距离倍数")]
        public float MinParallelDistanceMultiplier = 2f;

        [Display(Name = "房间最小面积倍数")]
        public float MinAreaMultiplier = 4f;

        [Display(Name = "孔洞最小面积倍数")]
        public float MinHoleAreaMultiplier = 1f;

        /// <summary>
        /// Dividing by 3 makes the tolerance a third of the grid spacing; raising the number
        /// tightens it, and zero is not usable.
        /// </summary>
        [Display(Name = "网格间距除数(用于容差计算)")]
        public float GridSpaceDivisor = 3f;

        [Display(Name = "重叠检测容差")]
        public float OverlapTolerance = 0.01f;

        [Display(Name = "Gizmos绘制偏移")]
        public float GizmosOffset = 0.1f;

        [Display(Name = "平行判断阈值")]
        public float ParallelThreshold = 0.1f;

        /// <summary>
        /// A multiplier of 100 keeps two decimals when a value is scaled, rounded and scaled back:
        /// 1.234 becomes 123.4, then 123, then 1.23.
        /// </summary>
        [Display(Name = "精度保留倍数")]
        public float PrecisionMultiplier = 100f;

        [Display(Name = "多边形扩展因子")]
        public float ExpandFactor = 0.25f;

        /// <summary>
        /// Twenty times OverlapTolerance above, so the two are not substitutes for each other.
        /// </summary>
        [Display(Name = "布尔运算重叠容差")]
        public float BooleanOverlapTolerance = 0.2f;

        [Display(Name = "焊接阈值")]
        public float WeldThreshold = 0.2f;

        [Display(Name = "最小面积阈值")]
        public float MinAreaThreshold = 0.1f;

        [Display(Name = "最小尺寸倍数")]
        public int MinSizeMultiplier = 2;

        [Display(Name = "最小距离倍数(孔洞边拖拽)")]
        public float MinDistanceMultiplier = 4f;

        [Display(Name = "重叠比例阈值")]
        public float OverlapRatioThreshold = 0.1f;

        [Display(Name = "孔洞边最小距离倍数")]
        public float HoleEdgeMinDistanceMultiplier = 2f;

        [Display(Name = "线段长度阈值")]
        public float LineSegmentLengthThreshold = 0.001f;

        [Display(Name = "斜边判断阈值")]
        public float DiagonalEdgeThreshold = 0.01f;

        /// <summary>
        /// Labelled for splitting rooms, and kept apart from the general MinAreaThreshold, which is
        /// twice as large.
        /// </summary>
        [Display(Name = "太小面积阈值(分割房间)")]
        public float TooSmallAreaThreshold = 0.05f;
    }
}
