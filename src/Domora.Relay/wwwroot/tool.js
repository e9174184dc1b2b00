"use strict";
// Runs the relay's browser page: it keeps one WebSocket to the relay, lists the calls that arrive
// over it and sends the calls written in the composer. Each received call becomes an entry in a
// pending batch, and a timer turns the batch into rows, newest on top. Rows and entries point at
// each other, so the outcome code can redraw a row and a click can find its record. An answer is
// matched to its call by call id through two maps, whichever of the two is drawn first. Setup
// loads the table of host calls before opening the socket.
(() => {
  // Bounds both the rows kept in the list and the rows built from one batch.
  const MaxRows = 2000;
  const { parameterOf, cell, folded, clock, copy, flash } = window.RowParts;
  const outcomes = window.SentOutcomes;
  const $ = (id) => document.getElementById(id);
  const token = new URLSearchParams(location.search).get("token") ?? "";
  const calls = $("calls");
  const waiting = new Map();     // call id → row of an outbound call still waiting for its answer
  const earlyAnswers = new Map(); // call id → answer that arrived before its call
  let socket = null;
  // Kept in local storage, so a reloaded page pairs again as soon as its socket opens.
  let pairedCode = localStorage.getItem("domora-relay-code") ?? "";
  let everConnected = false;
  let lost = false;
  let retryDelay = 500;
  let pending = [];               // calls received since the list was last drawn
  let drawScheduled = false;
  let answeredMethods = new Set(); // outbound calls that expect an OnNativeResult, from the table of host calls
  let resent = 0;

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

  // Each attempt makes a new socket. A failed attempt also ends in onclose, which schedules the
  // next, so one call at startup keeps the page trying.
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
      // Pairing is sent on every open, so a code entered while the socket was down takes effect
      // here.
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
      // The wait doubles up to a ceiling: 500, 1000, 2000, 4000, then 5000 ms. A successful open
      // sets it back to 500.
      setTimeout(connect, retryDelay);
      retryDelay = Math.min(retryDelay * 2, 5000);
    };
  }

  // Nothing is queued for later: false means the message was dropped, and the caller has to tell
  // the user or rely on the next open.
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
      case "backlog":
        notice(`${message.calls} calls ${message.code} made before this page paired were kept by the relay and are listed below.`
          + (message.dropped ? ` ${message.dropped} older ones were let go to stay within the relay's backlog (--backlog-kib).` : ""), true);
        break;
      case "unity_message":
        countMirrored(message.data);
        // The entry has no row yet at this point; follow only links it to a sent call, and the
        // rows are drawn with the batch.
        outcomes.follow(queueCall(message.data, message.time, "mirror"));
        break;
      case "sent":
        // The row of a sent call comes from the relay's confirmation, not from the click that sent
        // it.
        outcomes.sent(queueCall(message.data, message.time, "sent"));
        status(`Sent ${message.data.methodName} at ${clock(message.time)}.`);
        break;
      case "error":
        status(message.message, true);
        break;
    }
  }

  // Calls without a numeric sequence count as mirrored but leave the order check alone. The last
  // sequence moves on even after a gap, so 5, 6, 8, 9 adds one to outOfOrder, not two.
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
    // Relay times order and space the calls; the page's own clock says when a sent call's window has passed.
    const entry = { record, time, arrived: Date.now(), direction, row: null };
    pending.push(entry);
    scheduleDraw();
    return entry;
  }

  // The first call of a burst starts the timer and later ones join its batch without pushing it
  // back, so a steady stream is still drawn about every 100 ms.
  function scheduleDraw() {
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
    // With 2500 calls in a batch this is 500: the oldest 500 get no row, since the trim below
    // would remove them at once.
    const firstDrawn = Math.max(0, batch.length - MaxRows);
    batch.forEach((entry, index) => {
      if (index >= firstDrawn) {
        fragment.prepend(makeRow(entry));
      } else {
        // A call too old for a row may still answer one that is waiting in the list.
        noteAnswer(entry.record, entry.time);
      }
    });
    calls.prepend(fragment);
    // Comes after the batch's rows exist, so outcomes are drawn into rows that are already linked
    // to their entries.
    outcomes.drawChanged();
    while (calls.children.length > MaxRows) {
      const old = calls.lastElementChild;
      // A trimmed row can no longer show an answer, so it also leaves the waiting count.
      waiting.delete(old.dataset.callId);
      old.remove();
    }
    updateCounts();
  }

  function makeRow(entry) {
    const { record, time, direction } = entry;
    const method = String(record?.methodName ?? "(no method)");
    const row = document.createElement("li");
    row.className = "call";
    row.dataset.method = method;
    row.dataset.direction = direction;
    row.dataset.callId = String(record?.callId ?? "");
    row.entry = entry;
    entry.row = row;
    row.append(
      cell("time", clock(time)),
      cell("dir", direction === "mirror" ? "→ host" : "→ device"),
      cell("method", method),
      folded("parameter", parameterOf(record)),
      actionBoxes[direction].cloneNode(true));
    if (direction === "sent") {
      outcomes.drawNew(entry);
    }
    // Without a call id no answer could be matched, so such a call is shown without a waiting
    // mark.
    if (direction === "mirror" && answeredMethods.has(method) && record.callId) {
      const answer = cell("answer waiting", "waiting for OnNativeResult ");
      const reply = document.createElement("button");
      reply.type = "button";
      reply.textContent = "Answer";
      reply.dataset.action = "answer";
      answer.append(reply);
      row.append(answer);
      row.sentAt = time;
      // Must be set before the early answer is applied, because markAnswered finds the row through
      // this map.
      waiting.set(record.callId, row);
      const early = earlyAnswers.get(record.callId);
      if (early) {
        earlyAnswers.delete(record.callId);
        markAnswered(record.callId, early.data, early.time);
      }
    }
    noteAnswer(record, time);
    row.classList.toggle("hidden", !matchesFilter(row));
    return row;
  }

  // Each row's buttons are cloned from one of two prototypes, cheaper in a burst than building them anew.
  const actionBoxes = { mirror: actionBox(["copy"]), sent: actionBox(["copy", "resend"]) };

  // The data-action value is what onRowAction switches on. Cloning a node does not copy listeners
  // added to it, so the buttons carry none of their own.
  function actionBox(names) {
    const box = document.createElement("div");
    box.className = "actions";
    for (const name of names) {
      const button = document.createElement("button");
      button.type = "button";
      button.dataset.action = name;
      button.textContent = name === "copy" ? "Copy" : "Resend";
      box.append(button);
    }
    return box;
  }

  // One listener on the list serves every row, including rows added later; clicks outside an
  // action button end at the row check.
  function onRowAction(event) {
    const button = event.target.closest("button[data-action]");
    const row = button?.closest("li.call");
    if (!row) {
      return;
    }
    const record = row.entry.record;
    switch (button.dataset.action) {
      case "answer":
        // Only fills in the composer: the answered call's id goes into the parameter, while the
        // answer itself gets a call id of its own.
        compose("OnNativeResult", { callId: record.callId, data: "" });
        break;
      case "copy":
        copy(JSON.stringify(record, null, 2)).then(
          () => flash(button, "Copied"),
          (error) => status("Could not copy: " + error.message, true));
        break;
      case "resend":
        // The counter keeps ids apart when two resends fall in the same millisecond.
        sendCall({ callId: `browser-${Date.now()}-${++resent}`, methodName: record.methodName, parameter: record.parameter });
        break;
    }
  }

  // Looks at calls in both directions, so an answer counts whether this page sent it or the module
  // mirrored it.
  function noteAnswer(record, time) {
    if (record?.methodName !== "OnNativeResult") {
      return;
    }
    const answered = parameterOf(record);
    if (answered && typeof answered === "object" && answered.callId) {
      markAnswered(String(answered.callId), answered.data, time);
    }
  }

  // With no row waiting under the id, the answer is kept for makeRow to pick up when the call is
  // drawn.
  function markAnswered(callId, data, time) {
    const row = waiting.get(callId);
    if (!row) {
      earlyAnswers.set(callId, { data, time });
      return;
    }
    waiting.delete(callId);
    const answer = row.querySelector(".answer");
    answer.className = "answer answered";
    // Setting the text also removes the Answer button, so the folded data has to be appended
    // afterwards. Times of 1000 and 1250 give 250 ms; an answer stamped before its call shows 0.
    answer.textContent = `answered after ${Math.max(0, time - row.sentAt)} ms `;
    answer.append(folded("answer", data));
  }

  // Both conditions must hold, and an empty one lets everything through. The text matches any part
  // of the method name in any case: "floor" finds ChangeFloor.
  function matchesFilter(row) {
    const filter = $("filter").value.trim().toLowerCase();
    const direction = $("direction").value;
    return (!filter || row.dataset.method.toLowerCase().includes(filter)) && (!direction || row.dataset.direction === direction);
  }

  function applyFilter() {
    for (const row of calls.children) {
      row.classList.toggle("hidden", !matchesFilter(row));
    }
    updateCounts();
  }

  function updateCounts() {
    const total = calls.children.length;
    const filtered = $("filter").value.trim() || $("direction").value;
    // Hidden rows stay in the list, so they are counted by class, and only when a filter is set.
    const shown = filtered ? calls.querySelectorAll(":scope > li.call:not(.hidden)").length : total;
    $("counts").textContent = (filtered ? `${shown} of ${total} calls shown` : `${total} calls`) + `, ${waiting.size} waiting for an answer`;
  }

  function status(text, isError) {
    const line = $("composer-status");
    line.textContent = text;
    line.className = isError ? "error" : "";
  }

  // Setting the select's value from code raises no change event, so the template does not
  // overwrite the parameter given here.
  function compose(method, parameter) {
    $("method").value = method;
    $("parameter").value = JSON.stringify(parameter, null, 2);
    $("call-id").value = "browser-" + Date.now();
  }

  // True means the call was handed to the socket; the relay's "sent" message is what confirms it.
  function sendCall(record) {
    if (!pairedCode) {
      status("Pair with a device code first.", true);
      return false;
    }
    if (!send({ type: "send", data: record })) {
      status("Not connected to the relay.", true);
      return false;
    }
    return true;
  }

  // A failed load is reported here and leaves answeredMethods empty, so calls are still listed but
  // none is marked as waiting.
  async function loadComposer() {
    const select = $("method");
    try {
      const table = await loadHostCalls();
      answeredMethods = table.answered;
      const templates = new Map(table.inbound.map((call) => [call.name, call.template]));
      for (const { name } of table.inbound) {
        select.append(new Option(name, name));
      }
      select.onchange = () => compose(select.value, templates.get(select.value));
      compose("PrintMessage", templates.get("PrintMessage"));
    } catch (error) {
      status(`The composer has no calls: ${error.message}.`, true);
    }
  }

  function setUp() {
    $("code").value = pairedCode;
    $("pair-form").onsubmit = (event) => {
      event.preventDefault();
      pairedCode = $("code").value.trim();
      localStorage.setItem("domora-relay-code", pairedCode);
      // The code is already stored, so when this fails the next open pairs with it.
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
      // The typeof test alone would let null and arrays through, as both report "object".
      if (parameter === null || typeof parameter !== "object" || Array.isArray(parameter)) {
        status("The parameter must be a JSON object.", true);
        return;
      }
      // The parameter travels as JSON text inside the record. The call id is renewed only after a
      // successful send, so a failed one can be tried again unchanged.
      if (sendCall({ callId: $("call-id").value, methodName: $("method").value, parameter: JSON.stringify(parameter) })) {
        $("call-id").value = "browser-" + Date.now();
      }
    };

    calls.addEventListener("click", onRowAction);
    $("filter").oninput = applyFilter;
    $("direction").onchange = applyFilter;
    $("clear").onclick = () => {
      calls.replaceChildren();
      waiting.clear();
      outcomes.clear();
      updateCounts();
    };
    updateCounts();
    // The table is asked for before the socket opens, so answered calls are known when the first mirrored call is drawn.
    loadComposer().finally(connect);
  }

  setUp();
})();
