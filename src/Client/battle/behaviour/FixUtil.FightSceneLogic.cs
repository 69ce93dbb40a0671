using System.Globalization;
using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;
using Engine.Transforms;

namespace Client.Battle.Behaviour;

public static partial class FixUtil
{
    /// <summary>The launch of projectiles from a unit's sockets, and the asset helpers the script reaches here.</summary>
    public static class FightSceneLogic
    {
        /// <summary>How many arguments a projectile's start takes (shooter, stats, target, bullet id, pool, strike, commands).</summary>
        public const int ShotArgumentCount = 7;

        // One socket list for every launch: a shot per ranged strike must not allocate.
        private static readonly List<Transform> SocketScratch = [];
        private static readonly HashSet<int> ReportedPools = [];
        private static int launchDepth;

        /// <summary>At battle load: room in the launch's socket list for <paramref name="sockets"/> sockets.</summary>
        internal static void ReserveSockets(int sockets) => SocketScratch.Capacity = Math.Max(SocketScratch.Capacity, sockets);

        /// <summary>
        /// The units of <paramref name="units"/> whose three-dimensional distance from <paramref name="curPos"/> is
        /// at most <paramref name="radius"/>, in list order, in a new list; missing or destroyed entries are left out.
        /// </summary>
        public static List<NormalControl> ReAreaUnits(Vector3 curPos, float radius, List<NormalControl> units)
        {
            ArgumentNullException.ThrowIfNull(units);
            var found = new List<NormalControl>();
            var limit = radius * radius;
            foreach (var unit in units)
            {
                if (unit is { IsAlive: true } && Vector3.DistanceSquared(unit.Transform.Position, curPos) <= limit)
                {
                    found.Add(unit);
                }
            }

            return found;
        }

        /// <summary>
        /// Fires bullet <paramref name="bulletId"/> from every socket of group <paramref name="index"/> of
        /// <paramref name="self"/> (skill sockets when <paramref name="isSkillBullet"/>, else normal-attack sockets),
        /// one projectile per socket in child order. A unit without such sockets logs one line and fires nothing.
        /// </summary>
        public static void NormalShotBullet(bool isSkillBullet, int index, int bulletId, NormalControl self, NormalControl? curEnemy,
            List<AnimatorMgr.CommandInfo>? commands, Func<object?[], object?[]> atkFunc)
        {
            ArgumentNullException.ThrowIfNull(self);
            // A hit landing at once can make its target's death start another launch; that one gets its own list.
            var sockets = launchDepth == 0 ? SocketScratch : [];
            launchDepth++;
            try
            {
                if (isSkillBullet)
                {
                    self.GetSkillSockets(index, sockets);
                }
                else
                {
                    self.GetNormalAttackSockets(index, sockets);
                }

                if (sockets.Count == 0)
                {
                    Log.Error(self.Name + " ............................ sockets.Count == 0 ");
                    return;
                }

                foreach (var socket in sockets)
                {
                    ShotBullet(bulletId, self, self.fightData!, socket, curEnemy, commands, atkFunc);
                }
            }
            finally
            {
                launchDepth--;
                sockets.Clear();
            }
        }

        /// <summary>
        /// Fires one projectile of <paramref name="bulletId"/> from <paramref name="curSocket"/>: taken from the
        /// bullet's pool at the socket's world position with its local rotation, then set up with [shooter, stats,
        /// target, bullet id, pool, hit function, commands]. A bullet id without a pool logs one line (once per id)
        /// and the hit lands at once, so the shooter still deals its blow.
        /// </summary>
        public static void ShotBullet(int bulletId, BaseControl self, FightData fightData, Transform curSocket, NormalControl? curEnemy,
            List<AnimatorMgr.CommandInfo>? commands, Func<object?[], object?[]> atkFunc)
        {
            ArgumentNullException.ThrowIfNull(self);
            ArgumentNullException.ThrowIfNull(curSocket);
            ArgumentNullException.ThrowIfNull(atkFunc);
            if (!GameBttlePoolMgr.Instance.arrowPool.TryGetValue(bulletId, out var pool))
            {
                if (ReportedPools.Add(bulletId))
                {
                    Log.Error(" 话说如果" + self.Name + "要发射  bulletId" + bulletId.ToString(CultureInfo.InvariantCulture) + "号子弹 你确定策划表里面有填 或者 美术资源有做  ?!");
                }

                ArrowControl_Base.HitNow(self, fightData, curEnemy, atkFunc, commands);
                return;
            }

            var obj = pool.Spawn(curSocket.Position, curSocket.LocalRotation);
            if (obj.GetComponent<ArrowControl_Base>() is not { } arrow)
            {
                if (ReportedPools.Add(bulletId))
                {
                    Log.Error("bullet " + bulletId.ToString(CultureInfo.InvariantCulture) + " has a template without a projectile kind");
                }

                pool.Unspawn(obj);
                ArrowControl_Base.HitNow(self, fightData, curEnemy, atkFunc, commands);
                return;
            }

            var args = ArgArrays.Rent(ShotArgumentCount);
            try
            {
                args[0] = self;
                args[1] = fightData;
                args[2] = curEnemy;
                args[3] = ArgArrays.Box(bulletId);
                args[4] = pool;
                args[5] = atkFunc;
                args[6] = commands;
                arrow.InitModel(args);
            }
            finally
            {
                ArgArrays.Return(args);
            }
        }

        /// <summary>The asset at the path, or none with the error line "Resources中找不到资源：" + path.</summary>
        public static T? LoadAsset<T>(string path)
            where T : class => UITools.LoadAsset<T>(path);

        /// <summary>A new copy of the template under <paramref name="parent"/> at its origin, unrotated, unscaled, on its layer.</summary>
        public static SceneObject AddPrefab_AsChild(SceneObject? parent, SceneObject template) => UITools.AddPrefab_AsChild(parent, template);

        /// <summary>The first annotation of type T on the enumerator's field, or none.</summary>
        public static T? GetAttribute<T>(object curEnum)
            where T : Attribute => UITools.GetAttribute<T>(curEnum);

        /// <summary>The path from its first "Assets/" on; a path without it is an argument error.</summary>
        public static string DataPathToAssetPath(string path) => UITools.DataPathToAssetPath(path);

        /// <summary>Forgets which bullet ids were reported, so a new battle reports its own.</summary>
        internal static void ForgetReported() => ReportedPools.Clear();
    }
}
