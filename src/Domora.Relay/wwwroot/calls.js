"use strict";
// The module's table of host calls, as the relay serves it: the composer's methods with their templates (each inbound
// call's example), and the outbound calls an OnNativeResult with the same call id answers.
window.loadHostCalls = async () => {
  const response = await fetch("calls.json", { cache: "no-store" });
  if (!response.ok) {
    throw new Error(`the relay answered ${response.status} for its table of host calls`);
  }
  const table = await response.json();
  return {
    inbound: table.inbound.map((call) => ({ name: call.name, template: call.example ?? {} })),
    answered: new Set(table.outbound.filter((call) => call.expectsAnswer).map((call) => call.name)),
  };
};
