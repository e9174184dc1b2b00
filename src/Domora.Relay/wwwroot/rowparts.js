"use strict";
// Pieces the call list is built of: cells, folded JSON, times, and copying a row.
window.RowParts = (() => {
  function parameterOf(record) {
    const parameter = record?.parameter;
    if (typeof parameter !== "string") {
      return parameter ?? null;
    }
    try {
      return JSON.parse(parameter);
    } catch {
      return parameter;
    }
  }

  function cell(className, text) {
    const element = document.createElement("div");
    element.className = className;
    element.textContent = text;
    return element;
  }

  // The full text is laid out only when a row is opened, so long lists stay cheap.
  function folded(label, value) {
    const details = document.createElement("details");
    const summary = document.createElement("summary");
    const compact = shown(value);
    // The line is cut to the row's width by the style sheet; this only bounds the text laid out.
    summary.textContent = `${label}: ${compact.length > 400 ? compact.slice(0, 400) + "…" : compact}`;
    details.append(summary);
    details.addEventListener("toggle", () => {
      if (details.open && details.childElementCount === 1) {
        const body = document.createElement("pre");
        body.textContent = shown(value, 2);
        details.append(body);
      }
    });
    return details;
  }

  // A member the record leaves out (an answer without "data") has no JSON text of its own.
  function shown(value, indent) {
    if (value === undefined) {
      return "(none)";
    }
    return typeof value === "string" ? value : JSON.stringify(value, null, indent);
  }

  function clock(ms) {
    const t = new Date(ms);
    const two = (n) => String(n).padStart(2, "0");
    return `${two(t.getHours())}:${two(t.getMinutes())}:${two(t.getSeconds())}.${String(t.getMilliseconds()).padStart(3, "0")}`;
  }

  // The clipboard API needs a secure page (loopback is one); a relay listening elsewhere falls back to a selection.
  async function copy(text) {
    if (navigator.clipboard && window.isSecureContext) {
      return navigator.clipboard.writeText(text);
    }
    const area = document.createElement("textarea");
    area.value = text;
    document.body.append(area);
    area.select();
    const copied = document.execCommand("copy");
    area.remove();
    if (!copied) {
      throw new Error("the browser refused");
    }
  }

  function flash(button, text) {
    const label = button.textContent;
    button.textContent = text;
    setTimeout(() => { button.textContent = label; }, 1200);
  }

  return { parameterOf, cell, folded, clock, copy, flash };
})();
