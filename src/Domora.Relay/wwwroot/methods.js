"use strict";
// The calls a host can make into the module, in the module's registration order, each with a starting parameter.
window.InboundMethods = [
  ["OnNativeResult", { callId: "", data: "" }],
  ["InitData", { settings: { showDebug: true, isPadStyle: false, remoteURL: "" } }],
  ["UpdateDeviceState", { id: "", state: {} }],
  ["ChangeTab", { tab: "" }],
  ["FocusToDevice", { id: "" }],
  ["UpdateData", {}],
  ["UpdateInitData", {}],
  ["UpdateFloor", { id: "" }],
  ["UpdateRegion", {}],
  ["ChangeFloorInEditor", { id: "" }],
  ["ChangeFloor", { id: "" }],
  ["WholeHouseEnter", {}],
  ["UpdateLightingInfo", {}],
  ["IlluminationSceneEnter", {}],
  ["SunshadeSceneEnter", {}],
  ["EnvironmentSceneEnter", {}],
  ["SecuritySceneEnter", {}],
  ["UpdateSetting", { quality: "high" }],
  ["DeleteCurrentHouse", {}],
  ["AddFloor", { id: "", name: "" }],
  ["DeleteFloor", { id: "" }],
  ["SaveBtnClicked", {}],
  ["ChangeUnityState", {}],
  ["NavigationTabClicked", {}],
  ["PrintMessage", { message: "来自浏览器的问候" }],
];

// Module-to-host calls that take a callback, so an OnNativeResult with the same call id answers them.
window.AnsweredHostMethods = new Set([
  "MatchRooms", "MergeRooms", "UpdateFloorInEditor", "UpdateFloor",
  "ShowDialog", "LifeCycleChanged", "OpenFilePicker", "GetInitParameter",
]);
