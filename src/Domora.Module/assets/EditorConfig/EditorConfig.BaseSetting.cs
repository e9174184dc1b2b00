/*
 * Supplies the default colours, label text, gesture thresholds and camera values that EditorConfig
 * exposes through its Base field. It has no logic: the initialisers apply first, and values from
 * the stored asset replace them on load. The fields are public and mutable on a shared instance,
 * so a change made at run time is seen by later readers of that instance.
 */
using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Domora.Engine.Maths;

namespace Zanto.Designer;

public sealed partial class EditorConfig
{
    /// <summary>Colours, text, gesture thresholds and camera values shared by the editor and the viewer.</summary>
    [Serializable]
    public sealed class BaseSetting
    {
        /// <summary>
        /// The label calls this the selected colour, although the field is named for success.
        /// </summary>
        [Display(Name = "选中颜色")]
        public Color SuccessColor = new(0.2039216f, 0.509804f, 1f, 1f);

        [Display(Name = "错误颜色")]
        public Color ErrorColor = new(1f, 0f, 0f, 1f);

        [Display(Name = "墙体无状态颜色")]
        public Color WallNormalColor = new(0.7215686f, 0.772549f, 0.8745098f, 1f);

        [Display(Name = "窗体无状态颜色")]
        public Color WindowNormalColor = new(0.7215686f, 0.772549f, 0.8745098f, 1f);

        [Display(Name = "门体无状态颜色")]
        public Color DoorNormalColor = new(0.7215686f, 0.772549f, 0.8745098f, 1f);

        [Display(Name = "地面无状态颜色")]
        public Color FloorNormalColor = new(0.509804f, 0.7219595f, 1f, 0.05f);

        [Display(Name = "地面选中颜色")]
        public Color FloorSelectColor = new(0.2122642f, 0.5986587f, 1f, 0.3f);

        /// <summary>
        /// The label describes rooms that are not matched, the opposite of what the field name
        /// suggests; the same holds for the selected variant below.
        /// </summary>
        [Display(Name = "房间未匹配颜色")]
        public Color RoomMatchedColor = new(0.93f, 0.889142f, 0.74f, 0.1f);

        [Display(Name = "房间未匹配选中颜色")]
        public Color RoomMatchedSelectColor = new(1f, 0.9f, 0.54f, 0.12f);

        [Display(Name = "房间名称文本颜色")]
        public Color TextColor = new(0f, 0f, 0f, 1f);

        [Display(Name = "房间名称文本大小")]
        public float TextSize = 42f;

        [Display(Name = "房间名称文本隐藏对比系数(0-1)")]
        public Vector2 TextHideThreshold = new(0.12f, 0.12f);

        /// <summary>
        /// By its label this applies to landscape screens, and RoomHeightOffset to portrait ones.
        /// Range is metadata for an editor or validator; assigning the field in code checks
        /// nothing.
        /// </summary>
        [Display(Name = "房间宽度中心偏移值(仅对横屏有效)")]
        [Range(0.0, 1.0)]
        public float RoomWidthOffset = 0.35f;

        [Display(Name = "房间高度中心偏移值(仅对竖屏有效)")]
        [Range(0.0, 1.0)]
        public float RoomHeightOffset = 0.5f;

        [Display(Name = "家具列表文本间距")]
        public float FurnitureListTextSpacing = -10f;

        [Display(Name = "设备列表文本间距")]
        public float DeviceListTextSpacing = -10f;

        [Display(Name = "角度重复周期(度)")]
        public float AngleRepeatCycle = 180f;

        [Display(Name = "角度对齐检测阈值(度)")]
        public float AngleAlignmentThreshold = 5f;

        /// <summary>
        /// Three is the geometric minimum, since fewer vertices enclose no area.
        /// </summary>
        [Display(Name = "最小多边形顶点数")]
        public int MinPolygonVertices = 3;

        [Display(Name = "按钮偏移距离系数")]
        public float ButtonOffsetDistanceFactor = 0.01f;

        [Display(Name = "相机正交模式下的UI缩放基数")]
        public float CameraOrthoUIScaleBase = 0.1f;

        [Display(Name = "相机透视模式下的UI缩放基数")]
        public float CameraPerspectiveUIScaleBase = 0.05f;

        [Display(Name = "按钮位置计算偏移系数")]
        public float ButtonPositionOffsetFactor = 0.5f;

        [Display(Name = "触摸拖拽检测阈值")]
        public float TouchDragThreshold = 0.01f;

        [Display(Name = "触摸更新检测阈值")]
        public float TouchUpdateThreshold = 0.1f;

        /// <summary>
        /// This is 180 divided by pi, so 1.5708 radians comes to about 90 degrees. It is a
        /// conversion constant rather than a preference, and another value would make converted
        /// angles wrong.
        /// </summary>
        [Display(Name = "角度计算弧度转度数系数")]
        public float RadToDegFactor = 57.29578f;

        [Display(Name = "角度计算90度模数")]
        public float AngleModulus90 = 90f;

        /// <summary>
        /// Four quarter turns of AngleModulus90 make a full circle, 4 × 90 = 360, so the two values
        /// belong together.
        /// </summary>
        [Display(Name = "角度计算四分之一圆周期")]
        public int QuarterCirclePeriod = 4;

        [Display(Name = "长按时间阈值(秒)")]
        public float LongPressThreshold = 0.5f;

        [Display(Name = "中点计算因子")]
        public float MidPointFactor = 0.5f;

        [Display(Name = "按钮偏移距离")]
        public float BUTTON_OFFSET_DISTANCE = 100f;

        // The stored default sits below the editor's range on purpose: the editor only limits what a person types.
        [Display(Name = "相机最近距离")]
        [Range(0.1, 100.0)]
        public float CameraNear = 0.01f;

        /// <summary>
        /// The default is already the top of the editor's range, so a person can lower it there but
        /// not raise it. It must stay above CameraNear to leave any depth to draw.
        /// </summary>
        [Display(Name = "相机最远距离")]
        [Range(0.1, 100.0)]
        public float CameraFar = 100f;

        /// <summary>
        /// Has no Display attribute, so unlike its neighbours it carries no label.
        /// </summary>
        public Vector2 OperationBoundarySize = new(50f, 50f);
    }
}
