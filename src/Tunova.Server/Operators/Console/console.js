// The operators' console: reads the figures from console/api/ and draws them. No library, no build step.
"use strict";

/**
 * Indexed by a note's or input's grade, 0 to 4, when a play is drawn; a negative grade takes
 * NO_GRADE_COLOUR instead.
 */
const GRADE_COLOURS = ["#5af0a0", "#6cc3ff", "#f0d45a", "#ff9e4a", "#ff4a6a"];
const NO_GRADE_COLOUR = "#7d8296";
const LIVE_EVERY_MS = 2000;
const HISTORY_EVERY_MS = 60000;
const DIFFICULTIES = ["easy", "normal", "hard"];

/**
 * The interval handles that start sets and stopTimers clears; both stay null until the first live
 * figures have arrived.
 */
let liveTimer = null;
let historyTimer = null;
/**
 * The answer for the play now open in the panel. The three action buttons take their play and user
 * ids from it, so wherever it goes back to null the buttons must be disabled too.
 */
let openPlay = null;

const $ = (id) => document.getElementById(id);

/** A console request; the session cookie goes along, and changes carry the header a cross-site form cannot send. */
async function api(path, method = "GET", body = undefined) {
  const headers = { "X-Tunova-Console": "1" };
  if (body !== undefined) headers["Content-Type"] = "application/json";
  const answer = await fetch(path, { method, headers, body: body === undefined ? undefined : JSON.stringify(body), credentials: "same-origin" });
  // The page switches to the sign-in form before the throw, so callers need not handle a lost
  // session. The text "signed out" is a marker that report and playFailed compare against; change
  // it in all three places together.
  if (answer.status === 401 || answer.status === 403) {
    showSignIn(await messageOf(answer));
    throw new Error("signed out");
  }
  if (!answer.ok) throw new Error(await messageOf(answer));
  // A 204 answer has no body and json() would reject on it, so callers get null.
  return answer.status === 204 ? null : answer.json();
}

/**
 * Prefers the message in a JSON body and falls back to the status text when the body is not JSON
 * or its message is empty. A response body can be read only once, so call this before anything
 * else reads the answer.
 */
async function messageOf(answer) {
  try {
    return (await answer.json()).message || answer.statusText;
  } catch {
    return answer.statusText;
  }
}

/**
 * Stops the polling first, so that no timer keeps asking behind the form, then hides the tabs and
 * every view. With no message it clears the one shown before.
 */
function showSignIn(message) {
  stopTimers();
  $("tabs").hidden = true;
  document.querySelectorAll(".view").forEach((v) => (v.hidden = true));
  $("signin").hidden = false;
  $("signin-message").textContent = message || "";
}

function stopTimers() {
  clearInterval(liveTimer);
  clearInterval(historyTimer);
  liveTimer = historyTimer = null;
}

async function signIn(event) {
  event.preventDefault();
  const code = $("signin-code").value.trim();
  // Uses fetch rather than api, so a refusal of any status stays here: its message is shown and
  // the typed code is kept for correcting. Only an accepted code clears the field and goes on to
  // start.
  const answer = await fetch("session", { method: "POST", headers: { "Content-Type": "application/json", "X-Tunova-Console": "1" }, body: JSON.stringify({ code }) });
  if (!answer.ok) {
    $("signin-message").textContent = await messageOf(answer);
    return;
  }
  $("signin-code").value = "";
  start();
}

async function signOut() {
  await fetch("session/end", { method: "POST", headers: { "X-Tunova-Console": "1" } });
  showSignIn("Signed out.");
}

/**
 * A view is named twice in the page: as data-view on its tab button and as the id "view-" plus
 * that name. The three views below load each time they are shown, while the live figures and the
 * history are refreshed by the timers from start.
 */
function show(view) {
  document.querySelectorAll("#tabs button[data-view]").forEach((b) => b.classList.toggle("active", b.dataset.view === view));
  document.querySelectorAll(".view").forEach((v) => (v.hidden = v.id !== "view-" + view));
  if (view === "funnel") loadFunnel().catch(report);
  if (view === "flagged") loadFlagged().catch(report);
  if (view === "actions") loadActions().catch(report);
}

/**
 * A lost session has already been announced by showSignIn, so only other errors reach the log.
 */
function report(error) {
  if (error.message !== "signed out") console.warn(error);
}

/**
 * The first live request doubles as the test for a session: on 401 or 403 api has shown the
 * sign-in form, and the return leaves the tabs hidden and no timer running. The history is not
 * awaited, so its failure does not keep the timers from starting.
 */
async function start() {
  try {
    await loadLive();
  } catch (error) {
    report(error);
    return;
  }
  $("signin").hidden = true;
  $("tabs").hidden = false;
  show("live");
  loadHistory().catch(report);
  liveTimer = setInterval(() => loadLive().catch(report), LIVE_EVERY_MS);
  historyTimer = setInterval(() => loadHistory().catch(report), HISTORY_EVERY_MS);
}

/**
 * One decimal below 10 and none from there on: 3.14 gives "3.1 ms" and 12.6 gives "13 ms". A
 * missing value gives a dash, while 0 is a real value and gives "0.0 ms".
 */
const ms = (value) => (value === null || value === undefined ? "–" : value.toFixed(value < 10 ? 1 : 0) + " ms");
/**
 * toISOString gives UTC whatever the browser's zone; the first 19 characters end at the seconds,
 * so the fraction and the "Z" fall away.
 */
const time = (at) => new Date(at).toISOString().replace("T", " ").slice(0, 19) + " UTC";

function cell(row, text) {
  const td = document.createElement("td");
  // textContent, not innerHTML: nicknames and titles pass through here and must appear as text,
  // not be parsed as markup.
  td.textContent = text;
  row.appendChild(td);
  return td;
}

/**
 * Rebuilds the whole table body at each call. The write callback gets an empty row, the item and
 * its index, and adds the cells itself.
 */
function fill(table, rows, write, empty) {
  const body = document.querySelector(table + " tbody");
  body.replaceChildren();
  rows.forEach((item, i) => {
    const row = document.createElement("tr");
    write(row, item, i);
    body.appendChild(row);
  });
  if (rows.length === 0) {
    const row = document.createElement("tr");
    const td = cell(row, empty);
    // The rows written in this console have at most seven cells, so a span of 8 covers the full
    // width.
    td.colSpan = 8;
    td.className = "note";
    body.appendChild(row);
  }
}

/**
 * Lets its errors through on purpose of its callers: start must see a failure to stop there, and
 * the timer passes it to report.
 */
async function loadLive() {
  const live = await api("api/live");
  $("live-players").textContent = live.players;
  $("live-plays").textContent = live.plays_per_minute;
  $("live-p50").textContent = ms(live.play_end_p50_ms);
  $("live-p99").textContent = ms(live.play_end_p99_ms);
  $("live-queue").textContent = live.upload_queue;
  $("live-instances").textContent = live.instances;
  $("live-at").textContent = "as of " + time(live.at);
  fill("#errors-table", live.errors_by_route, (row, r) => {
    cell(row, r.route);
    cell(row, r.requests);
    cell(row, r.client_errors);
    cell(row, r.server_errors);
  }, "No refused or failed requests.");
}

async function loadHistory() {
  const history = await api("api/history");
  // The four plots share these times by index, so missing values must stay in the value arrays as
  // null rather than be filtered out.
  const at = history.points.map((p) => p.at);
  plot($("chart-plays"), at, history.points.map((p) => p.plays), "#6cc3ff");
  plot($("chart-players"), at, history.points.map((p) => p.players), "#5af0a0");
  plot($("chart-latency"), at, history.points.map((p) => p.play_end_p99_ms), "#f0d45a");
  plot($("chart-errors"), at, history.points.map((p) => p.errors), "#ff4a6a");
}

/** A line plot with a zero-based axis, hour ticks and a gap where a value is missing. */
function plot(canvas, xs, ys, colour) {
  const g = canvas.getContext("2d");
  const w = canvas.width, h = canvas.height, left = 44, bottom = 22, top = 8, right = 8;
  g.clearRect(0, 0, w, h);
  const values = ys.filter((y) => y !== null && y !== undefined);
  // The 1 keeps the axis from collapsing when every value is zero or missing; the factor leaves a
  // tenth of headroom, so a peak of 50 gives an axis up to 55.
  const max = Math.max(1, ...values) * 1.1;
  const x0 = xs[0], x1 = xs[xs.length - 1] || x0 + 1;
  // With a single point x1 equals x0, and the divisor of 1 puts it at the left edge instead of
  // dividing zero by zero.
  const px = (x) => left + ((x - x0) / (x1 - x0 || 1)) * (w - left - right);
  // Canvas y grows downwards, so the value is taken off the bottom: 0 lands on h - bottom and max
  // on top.
  const py = (y) => h - bottom - (y / max) * (h - bottom - top);
  g.strokeStyle = "#2c3142";
  g.fillStyle = "#9096a8";
  g.font = "11px system-ui, sans-serif";
  g.lineWidth = 1;
  for (let i = 0; i <= 4; i++) {
    const y = (max / 4) * i;
    g.beginPath();
    g.moveTo(left, py(y));
    g.lineTo(w - right, py(y));
    g.stroke();
    g.fillText(y >= 10 ? Math.round(y) : y.toFixed(1), 4, py(y) + 4);
  }
  for (const x of xs) {
    const d = new Date(x);
    // Only a point lying on a full hour divisible by four is labelled: one at 08:00 UTC is, one at
    // 08:05 is not.
    if (d.getUTCMinutes() === 0 && d.getUTCHours() % 4 === 0) g.fillText(String(d.getUTCHours()).padStart(2, "0") + ":00", px(x) - 14, h - 6);
  }
  g.strokeStyle = colour;
  g.lineWidth = 2;
  g.beginPath();
  let drawing = false;
  xs.forEach((x, i) => {
    const y = ys[i];
    if (y === null || y === undefined) {
      // Makes the next present value start with moveTo, so the line does not bridge the gap.
      drawing = false;
      return;
    }
    if (drawing) g.lineTo(px(x), py(y));
    else g.moveTo(px(x), py(y));
    drawing = true;
  });
  g.stroke();
  // A point with no neighbour draws no line: mark every point.
  g.fillStyle = colour;
  xs.forEach((x, i) => {
    // Zeros get no mark and show only as line along the axis.
    if (ys[i] !== null && ys[i] !== undefined && ys[i] > 0) g.fillRect(px(x) - 2, py(ys[i]) - 2, 4, 4);
  });
}

async function loadFunnel() {
  // Both answers are awaited before anything is cleared, so a failure of either leaves the old
  // funnel and table standing.
  const [steps, tracks] = await Promise.all([api("api/funnel"), api("api/tracks")]);
  // Bars are scaled to the largest step: with 200 players at the top, a step of 50 is 25% wide.
  // The 1 avoids dividing by zero when there are none.
  const top = Math.max(1, ...steps.map((s) => s.players));
  const funnel = $("funnel");
  funnel.replaceChildren();
  steps.forEach((step, i) => {
    const row = document.createElement("div");
    row.className = "funnel-row";
    const name = document.createElement("span");
    name.textContent = step.step;
    const track = document.createElement("div");
    const bar = document.createElement("div");
    bar.className = "funnel-bar";
    bar.style.width = (100 * step.players / top) + "%";
    track.appendChild(bar);
    const count = document.createElement("span");
    count.textContent = step.players + " players";
    const drop = document.createElement("span");
    drop.className = "funnel-drop";
    // The drop arrives as a fraction, so 0.25 reads as 25.0%; the first step has nothing before it
    // to drop from.
    drop.textContent = i === 0 ? "" : "−" + (100 * step.drop).toFixed(1) + "% drop";
    row.append(name, track, count, drop);
    funnel.appendChild(row);
  });
  fill("#tracks-table", tracks, (row, t, i) => {
    cell(row, i + 1);
    cell(row, t.title);
    cell(row, t.artist);
    cell(row, t.plays);
  }, "No plays in the last 24 hours.");
}

async function loadFlagged() {
  const plays = await api("api/flagged");
  fill("#flagged-table", plays, (row, p) => {
    row.dataset.playId = p.play_id;
    cell(row, "#" + p.play_id);
    cell(row, (p.nickname || "(no nickname)") + " · " + p.user_id + (p.is_banned ? " · banned" : ""));
    cell(row, p.title + " · " + DIFFICULTIES[p.difficulty]);
    cell(row, p.reason);
    cell(row, time(p.ended_at));
    const open = document.createElement("button");
    open.type = "button";
    open.textContent = "Open";
    open.className = "open-play";
    open.addEventListener("click", () => openFlagged(p.play_id).catch((error) => playFailed(p.play_id, error)));
    row.insertCell().appendChild(open);
  }, "Nothing waits for review.");
}

async function openFlagged(playId) {
  const body = await api("api/plays/" + playId);
  openPlay = body;
  // Data attributes hold strings, hence the String() around the id for the strict comparison.
  document.querySelectorAll("#flagged-table tbody tr").forEach((r) => r.classList.toggle("selected", r.dataset.playId === String(playId)));
  const p = body.play;
  $("play").hidden = false;
  $("play").dataset.playId = p.play_id;
  $("play-title").textContent = "Play #" + p.play_id + " · " + (p.nickname || "(no nickname)") + " on " + p.title + " (" + DIFFICULTIES[p.difficulty] + ")";
  $("play-reason").textContent = (body.is_flagged ? "Flagged: " : "Not flagged now. It was: ") + p.reason + ". Replayed here: " + body.drawing.replay_score + ".";
  $("play-standing").textContent = body.standing
    ? "On this chart's ranking: #" + body.standing.rank + " with " + body.standing.score
    : "Not on this chart's ranking.";
  $("unflag-button").disabled = !body.is_flagged;
  // Enabled outright because playFailed may have disabled it for the play opened before.
  $("remove-button").disabled = false;
  $("ban-button").disabled = p.is_banned;
  $("play-message").textContent = "";
  drawPlay($("play-drawing"), body.drawing);
}

/** A play that cannot be shown says why, in place of its drawing. */
function playFailed(playId, error) {
  if (error.message === "signed out") return;
  $("play").hidden = false;
  $("play-title").textContent = "Play #" + playId;
  $("play-reason").textContent = "";
  $("play-standing").textContent = "";
  $("play-drawing").getContext("2d").clearRect(0, 0, $("play-drawing").width, $("play-drawing").height);
  $("play-message").textContent = error.message;
  openPlay = null;
  for (const id of ["unflag-button", "remove-button", "ban-button"]) $(id).disabled = true;
}

/** The chart's notes as bars on four lanes and the player's inputs as marks below them, on one time axis. */
function drawPlay(canvas, drawing) {
  const g = canvas.getContext("2d");
  const w = canvas.width, h = canvas.height, left = 56, right = 10, top = 10, bottom = 24;
  const laneH = (h - top - bottom) / 4;
  // Inputs may come after the chart's end, so the axis stretches to the last of them; the 1 keeps
  // it from having no length.
  const end = Math.max(drawing.length, ...drawing.inputs.map((i) => i.time), 1);
  const px = (t) => left + (t / end) * (w - left - right);
  g.clearRect(0, 0, w, h);
  g.font = "11px system-ui, sans-serif";
  for (let lane = 0; lane < 4; lane++) {
    const y = top + lane * laneH;
    g.fillStyle = lane % 2 ? "#141722" : "#181c28";
    g.fillRect(left, y, w - left - right, laneH);
    g.fillStyle = "#9096a8";
    g.fillText("lane " + (lane + 1), 6, y + laneH / 2 + 4);
  }
  g.fillStyle = "#9096a8";
  // Takes the smallest step that needs at most 12 intervals: for 200 s, 15 would need 13.3, so 30
  // is chosen. Beyond 1440 s even 120 is too fine and 300 is used.
  const step = [1, 2, 5, 10, 15, 30, 60, 120].find((s) => end / s <= 12) || 300;
  for (let s = 0; s <= end; s += step) g.fillText(s + " s", px(s) - 8, h - 6);
  const colour = (grade) => (grade >= 0 ? GRADE_COLOURS[grade] : NO_GRADE_COLOUR);
  for (const note of drawing.notes) {
    const y = top + note.lane * laneH + laneH * 0.18;
    g.fillStyle = colour(note.grade);
    // At least 3 pixels wide and begun 1.5 to the left, so a note without duration is still
    // visible, centred on its time.
    g.fillRect(px(note.time) - 1.5, y, Math.max(3, px(note.time + note.duration) - px(note.time)), laneH * 0.34);
  }
  for (const input of drawing.inputs) {
    const x = px(input.time);
    // Presses sit higher and point up, releases sit lower and point down, so a quick pair in one
    // lane stays readable; both lie below the note bar, which ends at 0.52 of the lane.
    const y = top + input.lane * laneH + laneH * (input.is_down ? 0.72 : 0.9);
    g.fillStyle = colour(input.grade);
    g.beginPath();
    if (input.is_down) {
      g.moveTo(x, y - 5);
      g.lineTo(x - 4, y + 3);
      g.lineTo(x + 4, y + 3);
    } else {
      g.moveTo(x, y + 3);
      g.lineTo(x - 4, y - 5);
      g.lineTo(x + 4, y - 5);
    }
    g.fill();
  }
}

/**
 * After the change the play and the list are read again, so the buttons and the standing follow
 * the server's state. Errors end here in the panel's message, which is why the click listeners
 * have no catch.
 */
async function act(path, done) {
  try {
    await api(path, "POST");
    $("play-message").textContent = done;
    await openFlagged(openPlay.play.play_id);
    await loadFlagged();
  } catch (error) {
    $("play-message").textContent = error.message;
  }
}

async function loadActions() {
  const actions = await api("api/actions");
  fill("#actions-table", actions, (row, a) => {
    cell(row, a.id);
    cell(row, time(a.at));
    cell(row, a.operator_id);
    cell(row, a.kind + (a.undo_of ? " of #" + a.undo_of : "") + (a.undone_by ? " (undone by #" + a.undone_by + ")" : ""));
    cell(row, a.play_id ? "#" + a.play_id : "");
    cell(row, a.user_id);
    const td = row.insertCell();
    // Neither an undo nor an action already undone gets a button.
    if (a.kind !== "undo" && !a.undone_by) {
      const undo = document.createElement("button");
      undo.type = "button";
      undo.textContent = "Undo";
      undo.addEventListener("click", async () => {
        try {
          await api("api/actions/" + a.id + "/undo", "POST");
          $("actions-message").textContent = "Action #" + a.id + " undone.";
        } catch (error) {
          $("actions-message").textContent = error.message;
        }
        // Runs after a refusal as well, so that the list shows the server's present state either
        // way.
        loadActions().catch(report);
      });
      td.appendChild(undo);
    }
  }, "No actions yet.");
}

document.addEventListener("DOMContentLoaded", () => {
  $("signin-form").addEventListener("submit", (e) => signIn(e).catch(report));
  $("signout-button").addEventListener("click", () => signOut().catch(report));
  document.querySelectorAll("#tabs button[data-view]").forEach((b) => b.addEventListener("click", () => show(b.dataset.view)));
  // The path is built inside the listener, at the click: openPlay is still null when the listeners
  // are attached.
  $("unflag-button").addEventListener("click", () => act("api/plays/" + openPlay.play.play_id + "/unflag", "Unflagged: the play ranks now."));
  $("remove-button").addEventListener("click", () => act("api/plays/" + openPlay.play.play_id + "/remove", "Removed from the rankings."));
  $("ban-button").addEventListener("click", () => act("api/players/" + openPlay.play.user_id + "/ban", "The player is banned."));
  start();
});
