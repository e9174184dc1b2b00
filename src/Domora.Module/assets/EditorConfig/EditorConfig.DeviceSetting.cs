/*
 * Supplies the defaults for placing devices near desks, walls, windows and doors, for telling
 * curtain kinds apart by name prefix, and for scaling on-screen controls; EditorConfig exposes
 * them through its Device field.
 */
using System.ComponentModel.DataAnnotations;
using Newtonsoft.Json;

namespace Zanto.Designer;

public sealed partial class EditorConfig
{
    /// <summary>Device placement thresholds, curtain name prefixes and on-screen control scale.</summary>
    [Serializable]
    public sealed class DeviceSetting
    {
        [Display(Name = "默认旋转角度")]
        public float DefaultRotateAngle = 90f;

        [Display(Name = "高度阈值(桌面检测)")]
        public float HeightThreshold = 0.1f;

        /// <summary>
        /// Labelled as a divisor of the grid spacing, so a larger number gives a smaller result: a
        /// spacing of 0.3 gives 0.1. It must not be zero.
        /// </summary>
        [Display(Name = "网格间距除数(墙面检测)")]
        public float GridSpaceDivisor = 3f;

        [Display(Name = "桌面高度检测阈值")]
        public float DeskHeightTolerance = 0.1f;

        // Readers match names against the prefixes, so a null in the stored asset keeps the default.
        [Display(Name = "窗帘前缀-纱帘")]
        [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
        public string SheerPrefix = "[sheer]";

        /// <summary>
        /// Like SheerPrefix, this ignores null from the asset. The two prefixes must differ, or
        /// names of both kinds would match alike.
        /// </summary>
        [Display(Name = "窗帘前缀-布帘")]
        [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
        public string ClothPrefix = "[cloth]";

        [Display(Name = "UI基准大小")]
        public float UIBaseSize = 5f;

        /// <summary>
        /// Together with UIScaleMax this bounds the scale to 0.5 through 3; the minimum must not
        /// exceed the maximum.
        /// </summary>
        [Display(Name = "UI缩放最小值")]
        public float UIScaleMin = 0.5f;

        [Display(Name = "UI缩放最大值")]
        public float UIScaleMax = 3f;

        [Display(Name = "UI缩放系数")]
        public float UIScaleFactor = 0.5f;

        [Display(Name = "墙面方向检测阈值")]
        public float WallDirectionThreshold = 0.5f;

        [Display(Name = "窗户附近距离阈值")]
        public float WindowProximityThreshold = 1f;

        [Display(Name = "门附近距离阈值")]
        public float DoorProximityThreshold = 1f;
    }
}
