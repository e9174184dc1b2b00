/*
 * Supplies the defaults for drawing walls, judging overlaps and snapping, placing debug guides and
 * generating wall colours; EditorConfig exposes them through its Wall field. Names ending in
 * Factor multiply and names ending in Divisor divide, so raising them has opposite effects.
 */
using System.ComponentModel.DataAnnotations;
using System.Numerics;

namespace Zanto.Designer;

public sealed partial class EditorConfig
{
    /// <summary>Wall drawing, tolerances, guide drawing and generated wall colours.</summary>
    [Serializable]
    public sealed class WallSetting
    {
        [Display(Name = "墙体渲染宽度")]
        public float Width = 0.1f;

        /// <summary>
        /// Labelled as a multiple of the grid's x spacing: a spacing of 0.5 gives a tolerance of
        /// 0.05. OverlapToleranceFactor2 is labelled for clicking on walls, despite the shared
        /// name.
        /// </summary>
        [Display(Name = "重叠检测容差系数1(grid.space.x倍数)")]
        public float OverlapToleranceFactor1 = 0.1f;

        [Display(Name = "点击墙体宽度容差")]
        public float OverlapToleranceFactor2 = 0.3f;

        [Display(Name = "默认吸附容差")]
        public float DefaultSnapTolerance = 0.1f;

        [Display(Name = "边缘重叠计算除数")]
        public float EdgeOverlapDivisor = 3f;

        /// <summary>
        /// A divisor of 10 allows lengths down to a tenth of the divided value; a larger divisor
        /// permits shorter walls.
        /// </summary>
        [Display(Name = "最小墙体长度除数")]
        public float MinWallLengthDivisor = 10f;

        [Display(Name = "平行容差基数")]
        public float ParallelToleranceBase = 1f;

        [Display(Name = "容差倍数(边界检测)")]
        public float ToleranceMultiplier = 2f;

        [Display(Name = "最小重叠长度系数")]
        public float MinOverlapLengthFactor = 1f;

        [Display(Name = "交点计算容差除数")]
        public float IntersectionToleranceDivisor = 3f;

        [Display(Name = "最小端点距离除数")]
        public float MinEndpointDistanceDivisor = 10f;

        [Display(Name = "墙体类型判断容差除数")]
        public float WallTypeToleranceDivisor = 100f;

        [Display(Name = "中点计算因子")]
        public float MidPointFactor = 0.5f;

        [Display(Name = "Gizmos立方体尺寸")]
        public Vector3 GizmosCubeSize = new(0.1f, 0.1f, 0.1f);

        /// <summary>
        /// Works out to (0, 0.2, 0), twice as high as the second offset, which keeps guides drawn
        /// with each apart.
        /// </summary>
        [Display(Name = "Gizmos垂直偏移1")]
        public Vector3 GizmosVerticalOffset1 = Vector3.UnitY * 0.2f;

        [Display(Name = "Gizmos垂直偏移2")]
        public Vector3 GizmosVerticalOffset2 = Vector3.UnitY * 0.1f;

        [Display(Name = "Gizmos线宽")]
        public float GizmosLineWidth = 0.01f;

        /// <summary>
        /// Stepping the hue by this many degrees spreads neighbouring colours apart: 0, 137.5, 275,
        /// then 412.5, which wraps to 52.5. A divisor of 360 such as 120 would repeat after three
        /// steps.
        /// </summary>
        [Display(Name = "颜色生成黄金角度")]
        public float ColorGoldenAngle = 137.5f;

        [Display(Name = "颜色饱和度")]
        public float ColorSaturation = 0.8f;

        [Display(Name = "颜色明度")]
        public float ColorValue = 0.9f;

        [Display(Name = "颜色透明度")]
        public float ColorAlpha = 1f;
    }
}
