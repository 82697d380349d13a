namespace Korvane.Game;

/// <summary>Attacks, interaction, items, saves and chat of a character: requests go through the host.</summary>
public abstract partial class CharacterSystem
{
    /// <summary>Not on the network (a scene's own character): requests are answered here.</summary>
    private bool Offline => netId == 0;

    // ---- attacks -------------------------------------------------------------------------------

    /// <summary>Plays an attack animation of the given kind on every peer.</summary>
    public void AttackAnimation(int attacktype)
    {
        var type = unchecked((byte)attacktype);
        if (IsServer || Offline)
        {
            ServerAttackAnimation(type);
        }
        else
        {
            SendCommand(CmdAttackAnimationCall, (uint)type);
        }
    }

    public void AttackAnimation() => AttackAnimation(AttackType);

    private void ServerAttackAnimation(byte attacktype)
    {
        if (Offline)
        {
            PlayAttackAnimation(true, attacktype);
        }
        else
        {
            SendRpc(RpcAttackAnimationCall, (uint)attacktype);
        }
    }

    /// <summary>An attack animation toward a direction, shown on the host only (an entry point for content).</summary>
    public void AttackTo(Vector3 direction, byte attacktype)
    {
        if (IsServer || Offline)
        {
            PlayAttackAnimation(true, attacktype);
        }
        else
        {
            SendCommand(CmdattackToCall, direction, (uint)attacktype);
        }
    }

    /// <summary>A ray attack that every peer casts from the same seed (an entry point for content).</summary>
    public void DoDamage(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float distance, byte penetrate, int id, byte team)
    {
        var attack = new RayAttack(origin, direction, num, spread, seed, damage, distance, penetrate, id, team);
        if (IsServer || Offline)
        {
            ServerDoDamage(attack);
        }
        else
        {
            SendCommand(CmddoDamageCall, attack);
        }
    }

    /// <summary>The built-in attack: one ray forward from <see cref="DamageOffset"/>.</summary>
    public void DoDamage() =>
        DoDamage(transform.Position + DamageOffset, transform.Forward, 1, 0, 1, Damage, DamageLength, Penetrate, NetID, Team);

    /// <summary>A shot of a catalogue weapon, replayed by every peer from the same seed.</summary>
    public void DoDamageByItemIndex(Vector3 origin, Vector3 direction, int itemid, byte seed)
    {
        var attack = new ItemAttack(origin, direction, itemid, seed);
        if (IsServer || Offline)
        {
            ServerDoDamageByItemIndex(attack);
        }
        else
        {
            SendCommand(CmddoDamagebyItemIndexCall, attack);
        }
    }

    /// <summary>A sweep attack (animals): a visual-only test here at once, then the real sweep on every peer.</summary>
    public void DoOverlapDamage(Vector3 origin, Vector3 direction, byte damage, float distance, float dot, int id, byte team)
    {
        var attack = new SweepAttack(origin, direction, damage, distance, dot, id, team);
        if (OverlapTest(attack))
        {
            PlayDamageSound();
        }

        if (IsServer || Offline)
        {
            ServerDoOverlapDamage(attack);
        }
        else
        {
            SendCommand(CmddoOverlapDamageCall, attack);
        }
    }

    private void ServerDoDamage(RayAttack attack)
    {
        if (Offline)
        {
            doDamage(attack);
        }
        else
        {
            SendRpc(RpcdoDamageCall, attack);
        }
    }

    private void ServerDoDamageByItemIndex(ItemAttack attack)
    {
        if (Offline)
        {
            doDamageByItemIndex(attack);
        }
        else
        {
            SendRpc(RpcdoDamagebyItemIndexCall, attack);
        }
    }

    private void ServerDoOverlapDamage(SweepAttack attack)
    {
        if (Offline)
        {
            doOverlapDamage(attack);
        }
        else
        {
            SendRpc(RpcdoOverlapDamageCall, attack);
        }
    }

    /// <summary>The ray attack, on every peer: only the host's hits change health.</summary>
    private void doDamage(RayAttack attack)
    {
        if (ShootRay(attack))
        {
            PlayDamageSound();
        }

        if (!IsMine)
        {
            ThirdPersonAction(attack.Direction, attack.Num, attack.Spread, attack.Seed);
        }
    }

    private void doDamageByItemIndex(ItemAttack attack)
    {
        if (FindWeapon(attack.ItemId) is { } weapon)
        {
            doDamage(weapon with { Origin = attack.Origin, Direction = attack.Direction, Seed = attack.Seed, Id = NetID, Team = Team });
        }
    }

    private void doOverlapDamage(SweepAttack attack)
    {
        if (Overlap(attack))
        {
            PlayDamageSound();
        }

        if (!IsMine)
        {
            ThirdPersonAction(attack.Direction, 1, 0, 0);
        }
    }

    // ---- what the host takes from a client -----------------------------------------------------

    /// <summary>The host's record of what this character holds and how fast it has been attacking.</summary>
    public ShotAuthority Shots { get; } = new();

    /// <summary>
    /// On the host: a client's shot. Only the aim and the seed are the client's; the weapon must be in the
    /// character's hands, the shot must start at its eyes and come no faster than the weapon fires. What the
    /// pellets do comes from the catalogue, and the attacker is the character itself.
    /// </summary>
    private void ClientDoDamageByItemIndex(ItemAttack attack, NetConnection? from)
    {
        if (!IsAlive || !AimOf(attack.Origin, attack.Direction, out var direction))
        {
            HostRefusals.Refuse(from, $"CmddoDamagebyItemIndex on \"{Name}\": no aim, or the character is dead.");
            return;
        }

        if (ItemManager.Find()?.GetFPSitem(attack.ItemId) is not FPSWeaponEquipment weapon)
        {
            HostRefusals.Refuse(from, $"CmddoDamagebyItemIndex on \"{Name}\": item {attack.ItemId} is not a weapon.");
            return;
        }

        if (Swimmer is { Swimming: true } && CharacterSwimming.IsLongGun(ItemManager.Find()?.GetItem(attack.ItemId)))
        {
            HostRefusals.Refuse(from, $"CmddoDamagebyItemIndex on \"{Name}\": a long gun does not fire while swimming.");
            return;
        }

        if (!Shots.Allows(this, attack.ItemId, weapon.FireRate, attack.Origin, Now, out var reason))
        {
            HostRefusals.Refuse(from, $"CmddoDamagebyItemIndex on \"{Name}\": {reason}.");
            return;
        }

        ServerDoDamageByItemIndex(attack with { Direction = direction });
    }

    /// <summary>
    /// On the host: a client's plain ray attack is the character's built-in one (its damage, reach and
    /// penetration, one pellet, credited to itself); only the aim and the seed are the client's.
    /// </summary>
    private void ClientDoDamage(RayAttack attack, NetConnection? from)
    {
        if (!IsAlive || !AimOf(attack.Origin, attack.Direction, out var direction) || !ShotAuthority.NearEyes(this, attack.Origin))
        {
            HostRefusals.Refuse(from, $"CmddoDamage on \"{Name}\": the attack starts away from the character.");
            return;
        }

        if (!Shots.Paced(BuiltInAttackInterval, Now))
        {
            HostRefusals.Refuse(from, $"CmddoDamage on \"{Name}\": attacks come too fast.");
            return;
        }

        ServerDoDamage(new RayAttack(attack.Origin, direction, 1, 0, attack.Seed, Damage, DamageLength, Penetrate, NetID, Team));
    }

    /// <summary>On the host: a client's sweep is the character's own (its damage and reach, credited to itself) from where it stands.</summary>
    private void ClientDoOverlapDamage(SweepAttack attack, NetConnection? from)
    {
        if (!IsAlive || !AimOf(attack.Origin, attack.Direction, out var direction) || !ShotAuthority.NearEyes(this, attack.Origin))
        {
            HostRefusals.Refuse(from, $"CmddoOverlapDamage on \"{Name}\": the sweep starts away from the character.");
            return;
        }

        if (!Shots.Paced(BuiltInAttackInterval, Now))
        {
            HostRefusals.Refuse(from, $"CmddoOverlapDamage on \"{Name}\": attacks come too fast.");
            return;
        }

        var dot = float.IsFinite(attack.Dot) ? Math.Clamp(attack.Dot, 0f, 1f) : 1f;
        ServerDoOverlapDamage(new SweepAttack(attack.Origin, direction, Damage, DamageLength, dot, NetID, Team));
    }

    /// <summary>The shortest time between two built-in attacks a client may ask for.</summary>
    private const float BuiltInAttackInterval = 0.25f;

    /// <summary>A usable aim: a finite origin and a direction of any length, which the host makes a unit one.</summary>
    private static bool AimOf(Vector3 origin, Vector3 direction, out Vector3 unit)
    {
        unit = float.IsFinite(direction.X) && float.IsFinite(direction.Y) && float.IsFinite(direction.Z) ? MathUtil.NormalizeSafe(direction) : Vector3.Zero;
        return unit != Vector3.Zero && float.IsFinite(origin.X) && float.IsFinite(origin.Y) && float.IsFinite(origin.Z);
    }

    /// <summary>Casts the pellets of a ray attack with the ray tester and delivers "OnHit" to what they meet; whether anything was hit.</summary>
    protected virtual bool ShootRay(in RayAttack attack) =>
        rayActive is not null
        && rayActive.ShootRay(attack.Origin, attack.Direction, attack.Num, attack.Spread, attack.Seed, attack.Damage, attack.Distance, attack.Penetrate, attack.Id, attack.Team);

    /// <summary>The sweep of <see cref="doOverlapDamage"/> ("OnHit" to every body in reach).</summary>
    protected virtual bool Overlap(in SweepAttack attack) =>
        rayActive is not null && rayActive.Overlap(attack.Origin, attack.Direction, attack.Damage, attack.Distance, attack.Dot, attack.Id, attack.Team);

    /// <summary>Whether the sweep would reach anything, on the attacker's own peer (nothing is sent).</summary>
    protected virtual bool OverlapTest(in SweepAttack attack) =>
        rayActive is not null && rayActive.OverlapTest(attack.Origin, attack.Direction, attack.Damage, attack.Distance, attack.Dot, attack.Id, attack.Team);

    /// <summary>The pellets, spread, damage, reach and penetration of the catalogue weapon with this index, or none.</summary>
    protected virtual RayAttack? FindWeapon(int itemid)
    {
        if (ItemManager.Find()?.GetFPSitem(itemid) is not FPSWeaponEquipment weapon)
        {
            return null;
        }

        var pellets = Math.Max((byte)1, weapon.BulletNum);
        return new RayAttack(Vector3.Zero, Vector3.UnitZ, pellets, weapon.Spread, 0, weapon.Damage, weapon.Distance, weapon.MaxPenetrate, NetID, Team);
    }

    /// <summary>The firing effect of the held item on the visible body model.</summary>
    protected virtual void ThirdPersonAction(Vector3 direction, byte num, byte spread, byte seed) =>
        inventory?.EquipmentOnAction(direction, num, spread, seed);

    // ---- sounds --------------------------------------------------------------------------------

    public void PlayIdleSound() => PlayOneOf(SoundIdle);

    public void PlayDamageSound() => PlayOneOf(DamageSound);

    private void PlayOneOf(AudioClip[] clips)
    {
        if (SceneObject.Exists(Audiosource) && clips.Length > 0)
        {
            Audiosource!.PlayOneShot(clips[GameRandom.Range(0, clips.Length)], 1f);
        }
    }

    // ---- interaction ---------------------------------------------------------------------------

    /// <summary>Looks at what a ray meets: each object along the use ray is told "GetInfo".</summary>
    public virtual void Checking(Vector3 origin, Vector3 direction)
    {
        if (rayActive is not null)
        {
            rayActive.CheckingRay(origin, direction);
        }
    }

    /// <summary>Uses a networked world object directly: the host sends it "Pickup" with this character.</summary>
    public void Interactive(SceneObject target)
    {
        if (target?.GetComponent<NetIdentity>() is not { } identity)
        {
            return;
        }

        if (IsServer)
        {
            ServerDirectObjectInteractive(identity, null);
        }
        else if (!Offline)
        {
            SendCommand(CmdDirectObjectInteractiveCall, identity);
        }
    }

    /// <summary>Uses what a ray meets: the host picks it up for this character, and this peer shows it at once.</summary>
    public void Interactive(Vector3 origin, Vector3 direction)
    {
        if (IsServer || Offline)
        {
            ActiveRay(origin, direction);
        }
        else
        {
            SendCommand(CmdInteractiveCall, origin, direction);
        }

        ActiveLocalRay(origin, direction);
    }

    /// <summary>On the host: a client used an object directly; it must be alive and within reach, and an item must lie in the world.</summary>
    private void ServerDirectObjectInteractive(NetIdentity? identity, NetConnection? from)
    {
        if (identity is null || !identity.IsAlive)
        {
            return;
        }

        var target = identity.sceneObject;
        if (!CanUse(target, out var reason))
        {
            HostRefusals.Refuse(from, $"CmdDirectObjectInteractive on \"{Name}\" for \"{target.Name}\": {reason}.");
            return;
        }

        target.SendMessage("Pickup", this);
    }

    /// <summary>On the host: a client's use ray, which must start at the character.</summary>
    private void ServerActiveRay(Vector3 origin, Vector3 direction, NetConnection? from)
    {
        if (!(Vector3.Distance(origin, transform.Position) <= ItemRules.UseReach + ItemRules.ReachMargin))
        {
            HostRefusals.Refuse(from, $"CmdInteractive on \"{Name}\": the ray starts away from the character.");
            return;
        }

        ActiveRay(origin, direction);
    }

    /// <summary>
    /// Whether this character may use an object now: alive itself, the object alive and within the use ray's
    /// reach (with a margin for a client's lag), and an item only while it lies in the world.
    /// </summary>
    public bool CanUse(SceneObject target, out string reason)
    {
        if (!IsAlive)
        {
            reason = "the character is dead";
            return false;
        }

        if (!SceneObject.Exists(target))
        {
            reason = "it is gone";
            return false;
        }

        if (target.GetComponent<ItemData>() is not null && !target.CompareTag(ItemData.ItemTag))
        {
            reason = "it is not an item in the world";
            return false;
        }

        var centre = transform.Position + new Vector3(0, UseHeight, 0);
        if (!(Vector3.Distance(centre, target.Transform.Position) <= ItemRules.UseReach + ItemRules.ReachMargin))
        {
            reason = "it is out of reach";
            return false;
        }

        reason = string.Empty;
        return true;
    }

    /// <summary>The height above the feet from which reach is measured.</summary>
    private const float UseHeight = 1f;

    /// <summary>On the host: "Pickup" with this character to every object the use ray meets within reach.</summary>
    protected virtual void ActiveRay(Vector3 origin, Vector3 direction)
    {
        if (rayActive is null)
        {
            return;
        }

        foreach (var target in rayActive.UseRayTargets(origin, direction))
        {
            if (CanUse(target, out _))
            {
                target.SendMessage("Pickup", this);
            }
        }
    }

    /// <summary>On the interacting peer: "PickupLocal" to what the use ray meets.</summary>
    protected virtual void ActiveLocalRay(Vector3 origin, Vector3 direction)
    {
        if (rayActive is not null)
        {
            rayActive.ActiveLocalRay(origin, direction);
        }
    }

    /// <summary>Receiver of "PickupItemCallback" on the host: the owner is sent the item's ID, tag and count.</summary>
    public void PickupItemCallback(ItemData item)
    {
        if (item is null)
        {
            return;
        }

        if (IsServer && Owner is not null)
        {
            TargetReciveItem(item.ItemID, item.NumTag, item.Quantity);
        }
        else if (IsServer || Offline)
        {
            // A character the host keeps itself (its own player, or AI) takes the item here.
            ReceiveItem(item.ItemID, item.NumTag, item.Quantity);
        }
    }

    /// <summary>Receiver of "PickupItemBackpackCallback" on the host: the owner is sent the bag's contents.</summary>
    public void PickupItemBackpackCallback(ItemBackpack item)
    {
        if (item is null)
        {
            return;
        }

        if (IsServer && Owner is not null)
        {
            TargetReciveItemBackpack(item.SyncItemdata);
        }
        else if (IsServer || Offline)
        {
            ReceiveItemBackpack(item.SyncItemdata);
        }
    }

    // ---- items ---------------------------------------------------------------------------------

    /// <summary>Sends the owner an item the host picked up for it.</summary>
    public void TargetReciveItem(string itemid, int numtag, int num)
    {
        if (Owner is { } owner)
        {
            SendTarget(owner, TargetReciveItemCall, new ReceivedItem(itemid ?? string.Empty, numtag, num));
        }
    }

    /// <summary>Sends the owner the contents of a backpack (an item-list text).</summary>
    public void TargetReciveItemBackpack(string itemdata)
    {
        if (Owner is { } owner)
        {
            SendTarget(owner, TargetReciveItemBackpackCall, itemdata);
        }
    }

    /// <summary>Tells the owner which store or storage box it opened.</summary>
    public void TargetReciveStock(NetIdentity stocker)
    {
        if (Owner is { } owner)
        {
            SendTarget(owner, TargetReciveStockCall, stocker);
        }
    }

    /// <summary>On the owner: puts a received item into the inventory (equipping it when a slot was chosen).</summary>
    protected virtual void ReceiveItem(string itemid, int numtag, int num) => inventory?.ReceiveItem(itemid ?? string.Empty, numtag, num);

    /// <summary>On the owner: adds every entry of a backpack's item list to the inventory.</summary>
    protected virtual void ReceiveItemBackpack(string itemdata) => inventory?.ReceiveItemBackpack(itemdata ?? string.Empty);

    /// <summary>On the owner: links the inventory with the box's and opens the box's screen.</summary>
    protected virtual void ReceiveStock(NetIdentity? stocker)
    {
        if (stocker?.GetComponent<ItemStocker>() is not { } box)
        {
            return;
        }

        LinkStock(box);
        box.PickUpStock(this);
    }

    /// <summary>Receiver of "PickupStockCallback" on the host: the two inventories become trade partners and the owner is told which box.</summary>
    public void PickupStockCallback(ItemStocker stocker)
    {
        if (stocker is null || !IsServer && !Offline)
        {
            return;
        }

        LinkStock(stocker);
        if (IsServer && Owner is not null)
        {
            stocker.characterTemp = this;
            TargetReciveStock(stocker.Identity);
        }
        else
        {
            stocker.PickUpStock(this);
        }
    }

    private void LinkStock(ItemStocker stocker)
    {
        if (inventory is not null && stocker.inventory is { } box)
        {
            inventory.PeerTrade = box;
            box.PeerTrade = inventory;
        }
    }

    // ---- placing and throwing ------------------------------------------------------------------

    public void CmdRequestSpawnObject(Vector3 position, Quaternion rotation, string itemID, string itemData)
    {
        var request = new PlaceRequest(position, rotation, itemID ?? string.Empty, itemData ?? string.Empty);
        if (IsServer || Offline)
        {
            ServerSpawnObject(request);
        }
        else
        {
            SendCommand(CmdRequestSpawnObjectCall, request);
        }
    }

    public void CmdRequestThrowObject(Vector3 position, Quaternion rotation, string itemID, Vector3 force)
    {
        var request = new ThrowRequest(position, rotation, itemID ?? string.Empty, force);
        if (IsServer || Offline)
        {
            ServerThrowObject(request);
        }
        else
        {
            SendCommand(CmdRequestThrowObjectCall, request);
        }
    }

    /// <summary>
    /// On the host: places the building piece of the request's catalogue ID when it has a placing tool with a piece
    /// and the piece fits there, giving it a new unique ID, the ID and the request's text.
    /// </summary>
    protected virtual void ServerSpawnObject(in PlaceRequest request)
    {
        if (ItemManager.Find()?.GetPlacing(request.ItemID) is not (_, { } piece))
        {
            return;
        }

        if (PlacementRules.Blocked(piece, request.Position, request.Rotation) is { } blocked)
        {
            Context.Log.Warning($"Refused a piece \"{request.ItemID}\" for \"{Name}\": {blocked}.");
            return;
        }

        var made = SceneObject.Exists(Korvane.gameNetwork) && !Offline
            ? Korvane.gameNetwork!.RequestSpawnObject(piece, request.Position, request.Rotation)
            : SceneObject.Clone(piece, request.Position, request.Rotation);
        if (made?.GetComponent<ObjectPlacing>() is { } placing)
        {
            placing.SetItemUID(placing.GetUniqueID());
            placing.SetItemID(request.ItemID);
            placing.SetItemData(request.ItemData);
        }

        if (made is not null && MissionKeys.CountedTag(made) is { } tag)
        {
            TargetPiecePlaced(tag);
        }
    }

    /// <summary>
    /// Tells the player who placed a piece the daily missions count its tag; their own device keeps the mission
    /// counters. A character off the network counts here; a bot's pieces count for nobody.
    /// </summary>
    public void TargetPiecePlaced(string tag)
    {
        if (IsServer && Owner is { } owner)
        {
            SendTarget(owner, TargetPiecePlacedCall, tag);
        }
        else if ((IsServer && IsLocalPlayer) || Offline)
        {
            PiecePlaced(tag);
        }
    }

    /// <summary>On the placing player's peer: the piece counts toward the daily missions.</summary>
    private void PiecePlaced(string tag) => MissionKeys.Count(tag);

    /// <summary>On the host: a client's piece must be the one in its hands, within reach, with material left.</summary>
    private void ClientSpawnObject(PlaceRequest request, NetConnection? from)
    {
        var catalogue = ItemManager.Find();
        var index = catalogue?.GetIndexByID(request.ItemID) ?? -1;
        if (catalogue?.GetPlacing(request.ItemID) is not ({ } tool, _))
        {
            HostRefusals.Refuse(from, $"CmdRequestSpawnObject on \"{Name}\": \"{request.ItemID}\" is no building piece.");
            return;
        }

        if (PlacementRules.Refusal(this, tool, index, request.Position, Now) is { } reason)
        {
            HostRefusals.Refuse(from, $"CmdRequestSpawnObject on \"{Name}\": {reason}.");
            return;
        }

        ServerSpawnObject(request);
    }

    /// <summary>
    /// On the host: throws the item's object from the hands, stamped with this character as its owner, with the
    /// impulse as an impulse on its body.
    /// </summary>
    protected virtual void ServerThrowObject(in ThrowRequest request)
    {
        if (Thrown(request.ItemID) is not ({ } thrower, { } template))
        {
            return;
        }

        // Off the network (a scene's own character) the object is simply made here.
        var made = SceneObject.Exists(Korvane.gameNetwork) && !Offline
            ? Korvane.gameNetwork!.RequestSpawnObject(template, request.Position, request.Rotation)
            : SceneObject.Clone(template, request.Position, request.Rotation);
        if (made is null)
        {
            return;
        }

        if (made.GetComponent<DamageBase>() is { } stamp)
        {
            stamp.OwnerID = NetID;
            stamp.OwnerTeam = Team;
        }

        var limit = MathF.Max(thrower.Force1, thrower.Force2);
        var force = request.Force.Length() > limit ? MathUtil.NormalizeSafe(request.Force) * limit : request.Force;
        if (made.GetComponent<Projectile>() is { } projectile)
        {
            projectile.Launch(force);
        }
        else
        {
            made.GetComponent<Rigidbody>()?.AddForce(force, ForceMode.Impulse);
        }
    }

    /// <summary>On the host: a client's throw must be of the item in its hands, from its eyes, no faster than it throws.</summary>
    private void ClientThrowObject(ThrowRequest request, NetConnection? from)
    {
        var index = ItemManager.Find()?.GetIndexByID(request.ItemID) ?? -1;
        if (!IsAlive || !AimOf(request.Position, request.Force, out _) || Thrown(request.ItemID) is not ({ } thrower, _))
        {
            HostRefusals.Refuse(from, $"CmdRequestThrowObject on \"{Name}\": nothing to throw.");
            return;
        }

        if (!Shots.Allows(this, index, thrower.FireRate, request.Position, Now, out var reason))
        {
            HostRefusals.Refuse(from, $"CmdRequestThrowObject on \"{Name}\": {reason}.");
            return;
        }

        ServerThrowObject(request);
    }

    /// <summary>The thrown item of a catalogue ID and the object it throws, or none.</summary>
    private static (FPSItemThrow Thrower, SceneObject Template)? Thrown(string itemID)
    {
        var catalogue = ItemManager.Find();
        return catalogue?.GetFPSitem(catalogue.GetIndexByID(itemID)) is FPSItemThrow { Item: { } template } thrower ? (thrower, template) : null;
    }

    // ---- chat ----------------------------------------------------------------------------------

    /// <summary>Sends a chat line to every peer.</summary>
    public void CmdSendMessage(string text)
    {
        if (IsServer || Offline)
        {
            ServerSendMessage(text ?? string.Empty);
        }
        else
        {
            SendCommand(CmdSendMessageCall, text ?? string.Empty);
        }
    }

    private void ServerSendMessage(string text)
    {
        if (ChatLog.Refusal(text, UserName) is { } reason)
        {
            Context.Log.Warning($"Refused a chat line from \"{UserName}\": {reason}.");
            return;
        }

        if (Offline)
        {
            ShowChatLine(text);
        }
        else
        {
            SendRpc(RpcGotMessageCall, text);
        }
    }

    /// <summary>On every peer: the match's chat log shows the line.</summary>
    protected virtual void ShowChatLine(string text) => Korvane.NetworkGameplay?.chatLog?.AddLog(text);
}
