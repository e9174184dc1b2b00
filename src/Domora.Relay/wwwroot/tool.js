"use strict";
(() => {
  const MaxRows = 2000;
  const $ = (id) => document.getElementById(id);
  const token = new URLSearchParams(location.search).get("token") ?? "";
  const calls = $("calls");
  const waiting = new Map();     // call id → row of an outbound call still waiting for its answer
  const earlyAnswers = new Map(); // call id → answer that arrived before its call
  let socket = null;
  let pairedCode = localStorage.getItem("domora-relay-code") ?? "";
  let everConnected = false;
  let lost = false;
  let retryDelay = 500;
  let pending = [];               // calls received since the list was last drawn
  let drawScheduled = false;

  // Figures a test or a person can read from the console: messages seen and whether mirrored calls kept their order.
  window.relayStats = { mirrored: 0, outOfOrder: 0, lastSequence: null };

  function notice(text, good) {
    const box = $("notice");
    box.textContent = text;
    box.className = good ? "good" : "";
    box.hidden = !text;
  }

  function setBadge(id, online, text) {
    const badge = $(id);
    badge.className = "badge " + (online ? "online" : "offline");
    badge.textContent = text;
  }

  function connect() {
    socket = new WebSocket(`ws://${location.host}/ws?token=${encodeURIComponent(token)}`);
    socket.onopen = () => {
      retryDelay = 500;
      setBadge("relay-status", true, "relay connected");
      if (lost) {
        notice(`Reconnected to the relay at ${clock(Date.now())}.` + (pairedCode ? ` Paired with ${pairedCode} again.` : ""), true);
      } else {
        notice("");
      }
      lost = false;
      everConnected = true;
      if (pairedCode) {
        send({ type: "pair", code: pairedCode });
      }
    };
    // Messages that queued up in the relay arrive together as one array.
    socket.onmessage = (event) => {
      const parsed = JSON.parse(event.data);
      for (const message of Array.isArray(parsed) ? parsed : [parsed]) {
        receive(message);
      }
    };
    socket.onclose = () => {
      setBadge("relay-status", false, "relay offline");
      if (pairedCode) {
        setBadge("device-status", false, `${pairedCode}: unknown`);
      }
      lost = true;
      notice(everConnected
        ? "Lost the connection to the relay; reconnecting by itself…"
        : "Cannot reach the relay. Is it running, and did you open the address it printed (with its token)? Retrying…");
      setTimeout(connect, retryDelay);
      retryDelay = Math.min(retryDelay * 2, 5000);
    };
  }

  function send(message) {
    if (socket?.readyState !== WebSocket.OPEN) {
      return false;
    }
    socket.send(JSON.stringify(message));
    return true;
  }

  function receive(message) {
    switch (message.type) {
      case "paired":
        setBadge("device-status", message.deviceOnline, `${message.code}: ${message.deviceOnline ? "online" : "offline"}`);
        break;
      case "device":
        setBadge("device-status", message.online, `${message.code}: ${message.online ? "online" : "offline"}`);
        break;
      case "register_refused":
        // Two players on one machine share one code: the second is refused while the first stays connected.
        notice(`${clock(message.time)}: another device (${message.device}) asked for code ${message.code} and was refused; `
          + `${message.code} stays with ${message.holder}. Give the second player its own code.`);
        setBadge("device-status", true, `${message.code}: online, a second device refused`);
        break;
      case "unity_message":
        countMirrored(message.data);
        queueCall(message.data, message.time, "mirror");
        break;
      case "sent":
        queueCall(message.data, message.time, "sent");
        status(`Sent ${message.data.methodName} at ${clock(message.time)}.`);
        break;
      case "error":
        status(message.message, true);
        break;
    }
  }

  function countMirrored(data) {
    const stats = window.relayStats;
    stats.mirrored++;
    const sequence = data?.parameter?.sequence;
    if (typeof sequence === "number") {
      if (stats.lastSequence !== null && sequence !== stats.lastSequence + 1) {
        stats.outOfOrder++;
      }
      stats.lastSequence = sequence;
    }
  }

  // Calls are drawn in batches, so a burst of thousands costs one layout instead of one each.
  function queueCall(record, time, direction) {
    pending.push({ record, time, direction });
    if (!drawScheduled) {
      drawScheduled = true;
      setTimeout(drawPending, 100);
    }
  }

  function drawPending() {
    drawScheduled = false;
    const batch = pending;
    pending = [];
    const fragment = document.createDocumentFragment();
    const firstDrawn = Math.max(0, batch.length - MaxRows);
    batch.forEach(({ record, time, direction }, index) => {
      if (index >= firstDrawn) {
        fragment.prepend(makeRow(record, time, direction));
      } else {
        noteAnswer(record, time);
      }
    });
    calls.prepend(fragment);
    while (calls.children.length > MaxRows) {
      const old = calls.lastElementChild;
      waiting.delete(old.dataset.callId);
      old.remove();
    }
    updateCounts();
  }

  function makeRow(record, time, direction) {
    const method = String(record?.methodName ?? "(no method)");
    const row = document.createElement("li");
    row.className = "call";
    row.dataset.method = method;
    row.dataset.callId = String(record?.callId ?? "");
    row.append(
      cell("time", clock(time)),
      cell("dir", direction === "mirror" ? "→ host" : "→ device"),
      cell("method", method),
      folded("parameter", parameterOf(record)));
    if (direction === "mirror" && AnsweredHostMethods.has(method) && record.callId) {
      const answer = cell("answer waiting", "waiting for OnNativeResult ");
      const reply = document.createElement("button");
      reply.type = "button";
      reply.textContent = "Answer";
      reply.onclick = () => compose("OnNativeResult", { callId: record.callId, data: "" });
      answer.append(reply);
      row.append(answer);
      row.sentAt = time;
      waiting.set(record.callId, row);
      const early = earlyAnswers.get(record.callId);
      if (early) {
        earlyAnswers.delete(record.callId);
        markAnswered(record.callId, early.data, early.time);
      }
    }
    noteAnswer(record, time);
    row.classList.toggle("hidden", !matchesFilter(method));
    return row;
  }

  function noteAnswer(record, time) {
    if (record?.methodName !== "OnNativeResult") {
      return;
    }
    const answered = parameterOf(record);
    if (answered && typeof answered === "object" && answered.callId) {
      markAnswered(String(answered.callId), answered.data, time);
    }
  }

  function markAnswered(callId, data, time) {
    const row = waiting.get(callId);
    if (!row) {
      earlyAnswers.set(callId, { data, time });
      return;
    }
    waiting.delete(callId);
    const answer = row.querySelector(".answer");
    answer.className = "answer answered";
    answer.textContent = `answered after ${Math.max(0, time - row.sentAt)} ms `;
    answer.append(folded("answer", data));
  }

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
    summary.textContent = `${label}: ${compact.length > 60 ? compact.slice(0, 60) + "…" : compact}`;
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

  function matchesFilter(method) {
    const filter = $("filter").value.trim().toLowerCase();
    return !filter || method.toLowerCase().includes(filter);
  }

  function updateCounts() {
    $("counts").textContent = `${calls.children.length} calls, ${waiting.size} waiting for an answer`;
  }

  function status(text, isError) {
    const line = $("composer-status");
    line.textContent = text;
    line.className = isError ? "error" : "";
  }

  function compose(method, parameter) {
    $("method").value = method;
    $("parameter").value = JSON.stringify(parameter, null, 2);
    $("call-id").value = "browser-" + Date.now();
  }

  function setUp() {
    const select = $("method");
    for (const [name] of InboundMethods) {
      select.append(new Option(name, name));
    }
    const templates = new Map(InboundMethods);
    select.onchange = () => compose(select.value, templates.get(select.value));
    compose("PrintMessage", templates.get("PrintMessage"));

    $("code").value = pairedCode;
    $("pair-form").onsubmit = (event) => {
      event.preventDefault();
      pairedCode = $("code").value.trim();
      localStorage.setItem("domora-relay-code", pairedCode);
      if (!send({ type: "pair", code: pairedCode })) {
        notice("Not connected to the relay yet; pairing as soon as it is back.");
      }
    };

    $("composer-form").onsubmit = (event) => {
      event.preventDefault();
      let parameter;
      try {
        parameter = JSON.parse($("parameter").value || "{}");
      } catch (error) {
        status("The parameter is not valid JSON: " + error.message, true);
        return;
      }
      if (parameter === null || typeof parameter !== "object" || Array.isArray(parameter)) {
        status("The parameter must be a JSON object.", true);
        return;
      }
      const record = { callId: $("call-id").value, methodName: $("method").value, parameter: JSON.stringify(parameter) };
      if (!pairedCode) {
        status("Pair with a device code first.", true);
      } else if (!send({ type: "send", data: record })) {
        status("Not connected to the relay.", true);
      } else {
        $("call-id").value = "browser-" + Date.now();
      }
    };

    $("filter").oninput = () => {
      for (const row of calls.children) {
        row.classList.toggle("hidden", !matchesFilter(row.dataset.method));
      }
    };
    $("clear").onclick = () => {
      calls.replaceChildren();
      waiting.clear();
      updateCounts();
    };
    updateCounts();
    connect();
  }

  setUp();
})();
