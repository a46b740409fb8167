/*
 * Holds a role's details as plain properties and turns them into one compact JSON object. Setting
 * a property checks nothing. ToJson reads the values at the moment it is called, so fill them in
 * first and call it again after a change.
 */
using Engine.Scripting;

namespace Tavrin;

/// <summary>
/// The role information sent to the channel before every login, logout, pay request and
/// behaviour report: one shared record (<see cref="ChannelAgent.UserData"/>) that the scripts
/// fill in their refresh action.
/// </summary>
[LuaClass]
public sealed class UserInfo
{
    /// <summary>
    /// Internal, so code outside this assembly can fill in a record but not construct one.
    /// </summary>
    internal UserInfo()
    {
    }

    public int RoleId { get; set; }
    public string? RoleName { get; set; }
    public int RoleLevel { get; set; }
    public string? Profession { get; set; }
    public int ZoneId { get; set; }
    public string? ZoneName { get; set; }
    public int Currency { get; set; }
    public int Diamond { get; set; }
    public int Vip { get; set; }
    public string? PartyName { get; set; }
    public string? Sign { get; set; }
    public string? AccountId { get; set; }
    public string? LoginUrl { get; set; }
    public string? ChargeUrl { get; set; }
    public string? IP { get; set; }
    public string? RoleCreateTime { get; set; }
    public int RoleCapability { get; set; }

    /// <summary>
    /// The callback runs between the object's braces, so the call order here is the key order. With
    /// only RoleId set to 7 the text starts {"roleId":7,"roleName":"","roleLevel":0. Keys are
    /// literals, so renaming a property leaves the JSON as it was.
    /// </summary>
    [LuaHide]
    public string ToJson() => RecordJson.Write(false, w =>
    {
        w.WriteNumber("roleId", RoleId);
        w.Text("roleName", RoleName);
        w.WriteNumber("roleLevel", RoleLevel);
        w.Text("profession", Profession);
        w.WriteNumber("zoneId", ZoneId);
        w.Text("zoneName", ZoneName);
        w.WriteNumber("currency", Currency);
        w.WriteNumber("diamond", Diamond);
        w.WriteNumber("vip", Vip);
        w.Text("partyName", PartyName);
        w.Text("sign", Sign);
        w.Text("accountId", AccountId);
        w.Text("loginUrl", LoginUrl);
        w.Text("chargeUrl", ChargeUrl);
        w.Text("ip", IP);
        w.Text("roleCreateTime", RoleCreateTime);
        w.WriteNumber("roleCapability", RoleCapability);
    });
}
