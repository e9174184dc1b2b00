namespace Domora.Module.HostCalls;

public static partial class HostCallTable
{
    private const string RoomsMeaning = "each {\"id\", \"name\"?, \"matched\"}";

    private static readonly OutboundCall[] OutboundCalls =
    [
        Tell("ShowIndex", "Asks the host to show its index screen.", [], "{}"),
        Tell("ExitUnity", "Asks the host to leave the 3D view.", [], "{}"),
        Tell("OpenCard", "Opens the host's card for devices (a tap on a device).", [Required("dids", MemberType.StringArray, "device ids")], """{"dids":["light-living"]}"""),
        Tell(
            "OpenRoom",
            "Opens the host's room page (a tap on a room).",
            [Required("roomId", MemberType.String, "the room's id"), Required("dids", MemberType.StringArray, "ids of the room's devices")],
            """{"roomId":"r-living","dids":["light-living","ac-living"]}"""),
        Ask(
            "MatchRooms",
            "Asks the host to match the drawn rooms with its rooms.",
            [Required("currentRoom", MemberType.String, "the room being matched"), Required("rooms", MemberType.RoomArray, RoomsMeaning)],
            "the rooms as the host matched them",
            """{"currentRoom":"r-living","rooms":[{"id":"r-living","name":"客厅","matched":false}]}"""),
        Ask(
            "MergeRooms",
            "Asks the host to merge rooms into the current one.",
            [Required("currentRoom", MemberType.String, "the room merged into"), Required("rooms", MemberType.RoomArray, RoomsMeaning)],
            "the rooms after the merge",
            """{"currentRoom":"r-living","rooms":[{"id":"r-dining","name":"餐厅","matched":true}]}"""),
        Ask(
            "UpdateFloorInEditor",
            "Tells the host the editor's floor list.",
            [Required("currentFloor", MemberType.String, "the floor the editor shows"), Required("floors", MemberType.FloorArray, "each {\"id\", \"name\"?}")],
            "the host's acknowledgement",
            """{"currentFloor":"f1","floors":[{"id":"f1","name":"一楼"},{"id":"f2","name":"二楼"}]}"""),
        Ask("UpdateFloor", "Tells the host the current floor.", [Required("id", MemberType.String, "the floor's id")], "the host's acknowledgement", """{"id":"f1"}"""),
        Tell(
            "SaveHouseStructure",
            "Hands the host the house as it stands, device states included, to save.",
            [Required("houseStructure", MemberType.String, "the house's compact JSON (docs/house-format.md)")],
            """{"houseStructure":"{\"id\":\"demo-house\",\"floors\":[]}"}"""),
        Tell(
            "IlluminationSceneButtonClicked",
            "Reports a button of the illumination scene.",
            [Required("id", MemberType.String, "the scene item's id"), Required("btn", MemberType.String, "the button")],
            """{"id":"light-living","btn":"on"}"""),
        Tell(
            "SunshadeSceneButtonClicked",
            "Reports a button of the sunshade scene.",
            [Required("id", MemberType.String, "the scene item's id"), Required("status", MemberType.Integer, "the button's status")],
            """{"id":"curtain-living","status":1}"""),
        Tell(
            "ShowToast",
            "Shows a host toast.",
            [Required("type", MemberType.String, "the toast kind: \"Success\", \"Error\", \"Warning\" or \"Info\""), Required("text", MemberType.String, "the message"), Required("displayTime", MemberType.Number, "seconds")],
            """{"type":"Info","text":"已保存","displayTime":2.0}"""),
        Ask(
            "ShowDialog",
            "Shows a host dialog.",
            [Required("type", MemberType.Integer, "the dialog kind"), Required("title", MemberType.String, "its title"), Required("content", MemberType.String, "its text"), Required("btnsText", MemberType.StringArray, "the buttons' labels")],
            "the button pressed",
            """{"type":0,"title":"删除楼层","content":"确定删除二楼吗？","btnsText":["取消","删除"]}"""),
        Tell(
            "ShowLoading",
            "Shows the host's loading screen with a percentage.",
            [Required("text", MemberType.String, "what is loading"), Required("progress", MemberType.Integer, "0 to 100")],
            """{"text":"加载中","progress":30}"""),
        new("DismissLoading", "Hides the host's loading screen.", [], false, null, HasArgumentObject: false, Mirrored: true, Example: null),
        Tell(
            "TriggerHapticFeedback",
            "Plays a haptic pattern (a long press on a device); both codes are strings.",
            [Required("iosType", MemberType.String, "the iOS feedback code"), Required("androidType", MemberType.String, "the Android feedback code")],
            """{"iosType":"0","androidType":"3"}"""),
        Ask("LifeCycleChanged", "Announces a life-cycle step; \"init\" asks the host for InitData.", [Required("status", MemberType.String, "the step, such as \"init\"")], "the host's acknowledgement", """{"status":"init"}"""),
        Tell(
            "EventTrack",
            "Sends an analytics event.",
            [Required("params", MemberType.Object, "the event's values"), Required("type", MemberType.String, "the event's kind")],
            """{"params":{"room":"r-living"},"type":"room_opened"}"""),
        Tell("ErrorOccured", "Reports a fatal error, such as the house logic failing to load.", [Required("msg", MemberType.String, "the error")], """{"msg":"热更新失败"}"""),
        Tell(
            "ValidationChanged",
            "Reports the editor's validation state.",
            [Required("types", MemberType.IntegerArray, "the kinds of problem"), Required("msgs", MemberType.StringArray, "their messages")],
            """{"types":[1],"msgs":["房间未闭合"]}"""),
        Tell(
            "SettingChanged",
            "Reports a changed setting.",
            [Required("quality", MemberType.String, "the render quality"), Required("draftFlag", MemberType.Boolean, "whether the house is a draft")],
            """{"quality":"high","draftFlag":false}"""),
        new(
            "LogInfo",
            "Writes into the host's log; never copied to the remote link.",
            [Required("tag", MemberType.String, "the log's tag"), Required("level", MemberType.String, "the level"), Required("content", MemberType.String, "the line")],
            false,
            null,
            HasArgumentObject: true,
            Mirrored: false,
            Example: """{"tag":"Zanto","level":"info","content":"house shown"}"""),
        Ask("OpenFilePicker", "Opens the host's file picker.", [Required("parameter", MemberType.String, "what to pick")], "the chosen file", """{"parameter":"image"}"""),
        Ask("GetInitParameter", "Asks the host for an initial parameter.", [Required("parameter", MemberType.String, "which parameter")], "the parameter's value", """{"parameter":"houseId"}"""),
        new("ShowHostWindow", "Brings up the host's own window.", [], false, null, HasArgumentObject: false, Mirrored: true, Example: null),
        Tell("DeviceTabExposed", "Reports that a device tab became visible.", [Required("id", MemberType.String, "the device's id")], """{"id":"light-living"}"""),
    ];

    private static OutboundCall Tell(string name, string description, CallMember[] members, string example) =>
        new(name, description, members, false, null, HasArgumentObject: true, Mirrored: true, example);

    private static OutboundCall Ask(string name, string description, CallMember[] members, string answer, string example) =>
        new(name, description, members, true, answer, HasArgumentObject: true, Mirrored: true, example);
}
