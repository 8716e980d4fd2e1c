/*
 * lunet: the binding layer's native side, linked against the interpreter library the host already loads.
 * Host functions are entered through one managed entry point; a host error comes back as the error marker and the
 * error value, and is raised here with lua_error once the managed frames have returned, so the longjmp crosses only
 * C frames.
 */
#include <stddef.h>
#include <stdint.h>

typedef struct lua_State lua_State;
typedef int (*lua_CFunction)(lua_State *L);
typedef long long lua_Integer;

#define LUA_REGISTRYINDEX (-1000000 - 1000)
#define lua_upvalueindex(i) (LUA_REGISTRYINDEX - (i))
#define LUA_TNIL 0
#define LUA_TNUMBER 3
#define LUA_TUSERDATA 7

extern int lua_gettop(lua_State *L);
extern void lua_settop(lua_State *L, int idx);
extern void lua_rotate(lua_State *L, int idx, int n);
extern void lua_pushvalue(lua_State *L, int idx);
extern int lua_type(lua_State *L, int idx);
extern int lua_isinteger(lua_State *L, int idx);
extern lua_Integer lua_tointegerx(lua_State *L, int idx, int *isnum);
extern void *lua_touserdata(lua_State *L, int idx);
extern size_t lua_rawlen(lua_State *L, int idx);
extern int lua_rawget(lua_State *L, int idx);
extern void lua_rawset(lua_State *L, int idx);
extern const char *lua_pushlstring(lua_State *L, const char *s, size_t len);
extern void lua_pushnil(lua_State *L);
extern void lua_pushinteger(lua_State *L, lua_Integer n);
extern void lua_pushcclosure(lua_State *L, lua_CFunction fn, int n);
extern int lua_error(lua_State *L);

/* The light userdata a managed function returns first to say "the next value is the error". */
#define ERROR_MARK ((void *)0x4C554E45)

/* Host object userdata: the pool id, then the environment's cookie. */
#define HOST_USERDATA_SIZE 8

typedef int (*lunet_entry)(lua_State *L, int id);

static lunet_entry entry;

void lunet_setentry(lunet_entry e) { entry = e; }

/* Returns the results of a host function, or raises the error that follows the marker. */
static int finish(lua_State *L, int n) {
    if (n >= 2 && lua_touserdata(L, -n) == ERROR_MARK) {
        lua_settop(L, -(n - 2) - 1);
        return lua_error(L);
    }
    return n;
}

static int call(lua_State *L) {
    return finish(L, entry(L, (int)lua_tointegerx(L, lua_upvalueindex(1), NULL)));
}

/* Calls the host function whose id is at idx (a table's value or an upvalue), or answers nil when there is none. */
static int call_id_at(lua_State *L, int idx) {
    if (lua_type(L, idx) != LUA_TNUMBER) {
        lua_pushnil(L);
        return 1;
    }
    int id = (int)lua_tointegerx(L, idx, NULL);
    lua_settop(L, 2);
    return finish(L, entry(L, id));
}

/* __index(o, k): upvalues are the methods table, the getter ids by name and the fallback's id (or nil). */
static int index_member(lua_State *L) {
    lua_pushvalue(L, 2);
    if (lua_rawget(L, lua_upvalueindex(1)) != LUA_TNIL)
        return 1;
    lua_pushvalue(L, 2);
    if (lua_rawget(L, lua_upvalueindex(2)) == LUA_TNUMBER)
        return call_id_at(L, -1);
    return call_id_at(L, lua_upvalueindex(3));
}

/* __newindex(o, k, v): upvalues are the setter ids by name and the fallback's id; a setter sees (o, v). */
static int newindex_member(lua_State *L) {
    lua_settop(L, 3);
    lua_pushvalue(L, 2);
    if (lua_rawget(L, lua_upvalueindex(1)) == LUA_TNUMBER) {
        int id = (int)lua_tointegerx(L, -1, NULL);
        lua_settop(L, 3);
        lua_rotate(L, 2, -1);
        lua_settop(L, 2);
        return finish(L, entry(L, id));
    }
    lua_settop(L, 3);
    return finish(L, entry(L, (int)lua_tointegerx(L, lua_upvalueindex(2), NULL)));
}

void lunet_pushcall(lua_State *L, int id) {
    lua_pushinteger(L, id);
    lua_pushcclosure(L, call, 1);
}

/* Pops the methods table, the getter ids and the fallback id (or nil); pushes the __index function. */
void lunet_pushindex(lua_State *L) { lua_pushcclosure(L, index_member, 3); }

/* Pops the setter ids and the fallback id; pushes the __newindex function. */
void lunet_pushnewindex(lua_State *L) { lua_pushcclosure(L, newindex_member, 2); }

/* The pool id of a host object userdata carrying this cookie, 0 once released, -1 for any other value. */
int lunet_hostid(lua_State *L, int idx, int cookie) {
    if (lua_type(L, idx) != LUA_TUSERDATA || lua_rawlen(L, idx) != HOST_USERDATA_SIZE)
        return -1;
    const int32_t *payload = (const int32_t *)lua_touserdata(L, idx);
    return payload[1] == cookie ? payload[0] : -1;
}

/*
 * The types of count values from idx on, four bits each (the type tag plus one; integers apart from floats), for
 * overload choice by argument shape. Values past the top read as none (0).
 */
uint64_t lunet_shape(lua_State *L, int idx, int count) {
    uint64_t shape = 0;
    for (int i = 0; i < count; i++) {
        int type = lua_type(L, idx + i);
        uint64_t code = (uint64_t)(type + 1);
        if (type == LUA_TNUMBER && lua_isinteger(L, idx + i))
            code = 15;
        shape |= code << (4 * i);
    }
    return shape;
}

/* t[k] = the value on top, raw; pops the value. */
void lunet_rawsetfield(lua_State *L, int idx, const char *k, size_t len) {
    if (idx < 0 && idx > LUA_REGISTRYINDEX)
        idx = lua_gettop(L) + idx + 1;
    lua_pushlstring(L, k, len);
    lua_rotate(L, -2, 1);
    lua_rawset(L, idx);
}

/* Pushes t[k], raw, and returns its type. */
int lunet_rawgetfield(lua_State *L, int idx, const char *k, size_t len) {
    if (idx < 0 && idx > LUA_REGISTRYINDEX)
        idx = lua_gettop(L) + idx + 1;
    lua_pushlstring(L, k, len);
    return lua_rawget(L, idx);
}
