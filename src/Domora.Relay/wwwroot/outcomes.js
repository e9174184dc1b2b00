"use strict";
// What followed a sent call: the link carries no reply to it, so the host calls the module mirrors within a short
// window after it, and before the next sent call, are taken as its outcome and listed under its row.
window.SentOutcomes = (() => {
  // Host calls the module mirrors within this long after a sent call, and before the next one, are shown under it.
  const FollowWindowMs = 2000;
  const MaxFollowersListed = 50;
  const { cell, folded, parameterOf } = window.RowParts;
  let lastSent = null;            // the latest sent call, which mirrored calls may follow
  let recentMirrors = [];         // the last few mirrored calls, which a sent call confirmed after them may claim
  const toDraw = new Set();       // drawn sent calls whose following calls changed since the last draw

  function sent(entry) {
    entry.followers = [];
    lastSent = entry;
    claimEarlierArrivals(entry);
  }

  // A mirrored call follows the latest sent call if it came within the window (its own row is drawn with the batch).
  function follow(entry) {
    recentMirrors.push(entry);
    if (recentMirrors.length > 20) {
      recentMirrors = recentMirrors.slice(-10);
    }
    const offset = entry.time - (lastSent?.time ?? Infinity);
    if (offset >= 0 && offset <= FollowWindowMs) {
      entry.after = lastSent;
      lastSent.followers.push(entry);
      if (lastSent.row) {
        toDraw.add(lastSent);
      }
    }
  }

  // The relay stamps a sent call before the device sees it but confirms it after, so a quick host call can arrive
  // first: one stamped at or after the sent call belongs to it, not to the call before.
  function claimEarlierArrivals(confirmed) {
    for (const entry of recentMirrors) {
      if (entry.time >= confirmed.time && entry.after !== confirmed) {
        if (entry.after) {
          entry.after.followers.splice(entry.after.followers.indexOf(entry), 1);
          toDraw.add(entry.after);
        }
        entry.after = confirmed;
        confirmed.followers.push(entry);
      }
    }
  }

  // Under a sent call: that it went out, and the host calls the module mirrored after it, with how long after.
  function drawOutcome(entry) {
    const row = entry.row;
    if (!row) {
      return;
    }
    let outcome = row.querySelector(".outcome");
    if (!outcome) {
      outcome = cell("outcome", "");
      row.append(outcome);
    }
    const followers = entry.followers;
    const windowOver = Date.now() - entry.arrived >= FollowWindowMs;
    const last = followers.at(-1);
    outcome.replaceChildren(followers.length
      ? `went out; ${followers.length} host ${followers.length === 1 ? "call" : "calls"} followed within ${last.time - entry.time} ms:`
      : windowOver ? `went out; no host call followed within ${FollowWindowMs / 1000} s` : "went out; watching for host calls…");
    outcome.className = "outcome" + (followers.length ? " followed" : "");
    if (followers.length) {
      const list = document.createElement("ol");
      for (const follower of followers.slice(0, MaxFollowersListed)) {
        const item = document.createElement("li");
        item.append(
          cell("offset", `+${follower.time - entry.time} ms`),
          cell("method", String(follower.record?.methodName ?? "(no method)")),
          folded("parameter", parameterOf(follower.record)));
        list.append(item);
      }
      if (followers.length > MaxFollowersListed) {
        const more = document.createElement("li");
        more.className = "more";
        more.textContent = `… and ${followers.length - MaxFollowersListed} more, listed as rows of their own`;
        list.append(more);
      }
      outcome.append(list);
    }
  }

  // Redraws the sent calls whose followers changed; called once per drawing batch.
  function drawChanged() {
    for (const entry of toDraw) {
      drawOutcome(entry);
    }
    toDraw.clear();
  }

  // A sent row is drawn now and again once its window has passed, when "nothing followed" is known.
  function drawNew(entry) {
    drawOutcome(entry);
    setTimeout(() => drawOutcome(entry), Math.max(0, FollowWindowMs - (Date.now() - entry.arrived)) + 50);
  }

  function clear() {
    lastSent = null;
    recentMirrors = [];
    toDraw.clear();
  }

  return { sent, follow, drawNew, drawChanged, clear };
})();
