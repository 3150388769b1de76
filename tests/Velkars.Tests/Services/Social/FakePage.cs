/*
 * Runs the game's scripts in a Jint engine and plays the part of the browser. The constructor
 * loads the fake networks and sets itself as JSHelper.Page, so a test only has to build one before
 * the game sends scripts. Eval records and executes what arrives; answers that page code passes to
 * SendMessage wait in a queue until Flush hands them to JSHelper.Deliver. Tests use Run to read
 * what the fakes recorded or to set up their answers.
 */
using Velkars.Services.Social;

namespace Velkars.Tests.Services.Social;

/// <summary>
/// A small hosting page for the browser networks: a real JavaScript engine with the page's message function and
/// stand-in network SDKs. Every script the game sends is parsed and run, so a badly escaped value fails here.
/// The page's messages reach the game on <see cref="Flush"/>, as a browser delivers them on a later frame.
/// </summary>
public sealed class FakePage : IPageBridge
{
    private readonly Jint.Engine _js = new();
    /// <summary>
    /// Keeps messages in the order page code sent them; SendMessage adds to it and Flush empties
    /// it.
    /// </summary>
    private readonly List<(string obj, string method, string arg)> _outbox = new();
    public readonly List<string> Scripts = new();

    /// <summary>
    /// The fakes answer inside the call, so the outbox is the one source of delay. VK.api records
    /// each call but answers only users.get and methods with a function in VK.answers; for others
    /// the done callback never runs. Facebook friends come in two pages, ids 1 and 2 and then 3, so
    /// a reader that stops at the first page misses 3. FAPI answers an unknown method with 'error'.
    /// </summary>
    public const string Sdks = """
        var window = globalThis;
        var console = { lines: [], log: function (t) { console.lines.push(String(t)); } };
        var $ = { toJSON: function (v) { return JSON.stringify(v); } };
        var alerts = [];
        function alert(t) { alerts.push(t); }
        var VK = {
          calls: [], methods: [], callbacks: {}, answers: {},
          init: function (ready) { ready(); },
          addCallback: function (name, fn) { VK.callbacks[name] = fn; },
          callMethod: function (name, arg) { VK.methods.push({ name: name, arg: arg }); },
          api: function (method, params, done) {
            VK.calls.push({ method: method, params: params });
            if (method === 'users.get') {
              done({ response: params.uids.split(',').map(function (id) { return { uid: Number(id), first_name: 'N' + id, last_name: '', photo_50: 'p' + id + '.png' }; }) });
            } else if (VK.answers[method]) { done(VK.answers[method](params)); }
          }
        };
        var mailru = {
          key: null, calls: [], dialogs: [], listeners: {}, installs: [],
          loader: { require: function (m, ready) { ready(); } },
          app: {
            init: function (key) { mailru.key = key; },
            events: { permissionChanged: 'p', paymentDialogStatus: 'd', incomingPayment: 'i', friendsInvitation: 'f' },
            payments: { showDialog: function (r) { mailru.dialogs.push(r); } },
            users: { requireInstallation: function (p) { mailru.installs.push(p); } }
          },
          events: { listen: function (name, fn) { mailru.listeners[name] = fn; } },
          common: {
            users: { getInfo: function (done, ids) { mailru.calls.push('getInfo'); done(ids.map(function (id) { return { uid: id, first_name: 'M' + id }; })); } },
            friends: {
              getExtended: function (done) { mailru.calls.push('getExtended'); done([{ uid: 'f1', first_name: 'F' }]); },
              getAppUsers: function (done) { mailru.calls.push('getAppUsers'); done(['f1']); }
            }
          }
        };
        var FB = {
          calls: [], init: function (o) { FB.options = o; },
          getLoginStatus: function (done) { done({ status: 'connected', authResponse: { userID: '77', accessToken: 'SECRET-TOKEN', signedRequest: 'SIGNED' } }); },
          login: function (done) { done({}); },
          api: function (path, params, done) {
            if (typeof params === 'function') { done = params; params = null; }
            FB.calls.push(path);
            if (path === '/me') done({ id: '77', first_name: 'Fay' });
            else if (path === '/me/friends') done({ data: [{ id: '1', installed: true }, { id: '2' }], paging: { next: 'https://graph/next-page' } });
            else if (path === 'https://graph/next-page') done({ data: [{ id: '3', installed: true }] });
            else done({});
          }
        };
        var FAPI = {
          calls: [], payments: [],
          Util: { getRequestParameters: function () { return { api_server: 'https://api', apiconnection: 'c' }; } },
          init: function (server, connection, ok, fail) { ok(); },
          UI: { showPayment: function (name, description, code, price) { FAPI.payments.push({ name: name, description: description, code: code, price: price }); } },
          Client: { call: function (params, done) {
            FAPI.calls.push(params.method);
            if (params.method === 'friends.get') done('ok', ['5', '6'], null);
            else if (params.method === 'friends.getAppUsers') done('ok', { uids: ['6'] }, null);
            else if (params.method === 'users.getInfo') done('ok', params.uids.split(',').map(function (id) { return { uid: id, first_name: 'O' + id, pic_1: 'a.png' }; }), null);
            else done('error', null, 'unknown');
          } }
        };
        """;

    /// <summary>
    /// Passing "VK" runs globalThis.VK = undefined after the fakes are loaded, so a typeof check
    /// sees a page on which that network is absent. The name is pasted in unquoted and must be a
    /// valid property name. JSHelper.Page is static, so the page built last receives the scripts.
    /// </summary>
    public FakePage(string? without = null)
    {
        // The argument is taken as an object because page code may send a number or null; null is
        // queued as an empty string.
        _js.SetValue("SendMessage", new Action<string, string, object?>((o, m, a) => _outbox.Add((o, m, a?.ToString() ?? ""))));
        _js.Execute(Sdks);
        if (without != null) _js.Execute("globalThis." + without + " = undefined;");
        JSHelper.Page = this;
    }

    public void Eval(string js)
    {
        // Recorded before it runs, so a script that throws is still in the list.
        Scripts.Add(js);
        _js.Execute(js);
    }

    /// <summary>Runs page code (a test's part of the page) and returns its value as JSON.</summary>
    public string Run(string js) => _js.Evaluate("JSON.stringify(" + js + ")").ToString();

    /// <summary>
    /// Returns how many messages were delivered, which lets a test tell that the page had nothing
    /// more to say.
    /// </summary>
    public int Flush()
    {
        // Copied and cleared first because a delivered message can make the game run a script that
        // queues another. That one waits for the next call instead of changing the list during the
        // loop: two queued messages that cause a third give 2 now and 1 next time.
        var messages = _outbox.ToList();
        _outbox.Clear();
        foreach (var (obj, method, arg) in messages)
            JSHelper.Deliver(obj, method, arg);
        return messages.Count;
    }
}
