/*
 * Supplies the default wall, floor, window and door dimensions for room generation, exposed
 * through EditorConfig's Generate field. Values are plain floats without range attributes, so
 * nothing here rejects a negative or inconsistent size.
 */
using System.ComponentModel.DataAnnotations;

namespace Zanto.Designer;

public sealed partial class EditorConfig
{
    /// <summary>Thicknesses, heights and default opening sizes used when rooms are generated.</summary>
    [Serializable]
    public sealed class GenerateSetting
    {
        [Display(Name = "多边形收缩参数")]
        public float PolygonShrinkFactor = 0.2f;

        [Display(Name = "墙体高度")]
        public float WallsHeight = 3f;

        /// <summary>
        /// Distinct from DoorDefaultHeight below, which is 1.5 where this is 2.5; changing one does
        /// not move the other.
        /// </summary>
        [Display(Name = "门高度")]
        public float DoorsHeight = 2.5f;

        /// <summary>
        /// Zero is the default for both inner and outer walls, so readers must cope with walls that
        /// have no thickness.
        /// </summary>
        [Display(Name = "内墙厚度")]
        public float InteriorWallThickness = 0f;

        [Display(Name = "外墙厚度")]
        public float ExteriorWallThickness = 0f;

        [Display(Name = "地板厚度")]
        public float FloorsThickness = 0.3f;

        [Display(Name = "窗户厚度")]
        public float WindowsThickness = 0.06f;

        [Display(Name = "门厚度")]
        public float DoorsThickness = 0.06f;

        [Display(Name = "踢脚线高度")]
        public float SkirtingHeight = 0.05f;

        /// <summary>
        /// Should fit within WallsHeight; the default 1.35 is well under the wall's 3.
        /// </summary>
        [Display(Name = "窗户默认高度")]
        public float WindowsDefaultHeight = 1.35f;

        [Display(Name = "窗户默认宽度")]
        public float WindowDefaultWidth = 1.2f;

        [Display(Name = "窗户默认Y位置")]
        public float WindowDefaultYpos = 0.4f;

        [Display(Name = "门默认高度")]
        public float DoorDefaultHeight = 1.5f;

        [Display(Name = "门默认宽度")]
        public float DoorDefaultWidth = 0.82f;

        [Display(Name = "门默认Y位置")]
        public float DoorDefaultYpos = 0.1f;
    }
}
