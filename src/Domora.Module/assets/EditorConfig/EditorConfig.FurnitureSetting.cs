/*
 * Supplies the default rotation step and overlap tolerances for furniture, where a larger overlap
 * divisor means a tighter tolerance; EditorConfig exposes them through its Furniture field.
 */
using System.ComponentModel.DataAnnotations;

namespace Zanto.Designer;

public sealed partial class EditorConfig
{
    /// <summary>Furniture rotation and overlap tolerances.</summary>
    [Serializable]
    public sealed class FurnitureSetting
    {
        [Display(Name = "默认旋转角度")]
        public float DefaultRotateAngle = 90f;

        [Display(Name = "重叠检测容差除数(grid.space.x倍数)")]
        public float OverlapToleranceDivisor = 3f;

        [Display(Name = "设备内部区域检测容差")]
        public float InnerContainsTolerance = 0f;
    }
}
