/*
 * The runtime's native side, between Lua and the C# entry points:
 *  - pw_call: the C function behind every bound member. It calls the C# entry and, when that reports a failure,
 *    raises the Lua error itself, here in C, where no managed frame is on the stack.
 *  - pw_alloc: the state's allocator behind a byte count and a cap, so an allocation never enters C#, with lists
 *    of freed small blocks for reuse.
 *  - pw_operator: a bound binary operator, which checks both operands' types before C# sees them.
 *  - pw_class_index, pw_value_index: the __index of bound types, which finds methods, getters and a value's
 *    number fields without running Lua, and pw_newindex, which finds setters.
 * No Lua headers: the few Lua functions used are handed over by C# from the library it loaded (pw_init).
 */
#include <stddef.h>
#include <stdint.h>
#include <stdlib.h>
#include <string.h>

typedef struct lua_State lua_State;
typedef int (*lua_CFunction)(lua_State *L);

#define LUA_REGISTRYINDEX (-1000000 - 1000)
#define UPVALUE(i) (LUA_REGISTRYINDEX - (i))
#define LUA_TNIL 0
#define LUA_TNUMBER 3
#define LUA_TSTRING 4
#define LUA_TUSERDATA 7

/* Filled in once per process, in this order, by Interop/NativeHelper.cs. */
typedef struct {
    int (*managed_call)(lua_State *L, int id);  /* >= 0: results pushed; < 0: the message is on the top */
    void (*where)(lua_State *L, int level);
    void (*rotate)(lua_State *L, int index, int n);
    void (*concat)(lua_State *L, int n);
    int (*error)(lua_State *L);
    long long (*tointegerx)(lua_State *L, int index, int *isnum);
    void *(*touserdata)(lua_State *L, int index);
    int (*type)(lua_State *L, int index);
    unsigned long long (*rawlen)(lua_State *L, int index);
    void (*pushnumber)(lua_State *L, double n);
    void (*pushinteger)(lua_State *L, long long n);
    void (*pushnil)(lua_State *L);
    void (*pushvalue)(lua_State *L, int index);
    int (*rawget)(lua_State *L, int index);
    void (*settop)(lua_State *L, int index);
    void (*callk)(lua_State *L, int nargs, int nresults, intptr_t context, void *continuation);
    void (*pushcclosure)(lua_State *L, lua_CFunction f, int n);
    void *(*newuserdatauv)(lua_State *L, size_t size, int uservalues);
    int (*rawgeti)(lua_State *L, int index, long long n);
    int (*setmetatable)(lua_State *L, int index);
    int (*getmetatable)(lua_State *L, int index);
    int (*rawequal)(lua_State *L, int a, int b);
    const char *(*pushstring)(lua_State *L, const char *s);
    void (*pushboolean)(lua_State *L, int b);
} pw_lua_api;

static pw_lua_api api;

void pw_init(const pw_lua_api *functions) { api = *functions; }

/* Upvalue 1: the callable's id in its state. Upvalue 2: the call-stack level of the script line a failure is
 * reported at: 1 when scripts call the function themselves, 2 when a runtime function in Lua calls it. */
static int pw_call(lua_State *L)
{
    int n = api.managed_call(L, (int)api.tointegerx(L, UPVALUE(1), NULL));
    if (n >= 0) return n;
    api.where(L, (int)api.tointegerx(L, UPVALUE(2), NULL));
    api.rotate(L, -2, 1);
    api.concat(L, 2);
    return api.error(L);
}

/* Pushes the __metatable field of the value's metatable (a bound type's name), or nil. */
static void push_protected_name(lua_State *L, int index)
{
    if (!api.getmetatable(L, index)) {
        api.pushnil(L);
        return;
    }
    api.pushstring(L, "__metatable");
    api.rawget(L, -2);
    api.rotate(L, -2, 1);
    api.settop(L, -2);
}

/* A bound binary operator, called by the VM with both operands; upvalues 1 and 2 as pw_call's, 3 the verb of the
 * message ("add"), or nil for __eq. Two different bound types never meet: == is false, arithmetic an error. A
 * number or a plain table goes on to C#, which takes it or refuses it by name. */
static int pw_operator(lua_State *L)
{
    api.settop(L, 2);
    int a = api.getmetatable(L, 1), b = a ? api.getmetatable(L, 2) : 0;
    if (a && b && api.rawequal(L, 3, 4)) {
        api.settop(L, 2);
        return pw_call(L);
    }
    api.settop(L, 2);
    push_protected_name(L, 1);
    push_protected_name(L, 2);
    int equality = api.type(L, UPVALUE(3)) == LUA_TNIL;
    if (equality && !api.rawequal(L, 3, 4)) {
        api.pushboolean(L, 0);
        return 1;
    }
    if (!equality && api.type(L, 3) == LUA_TSTRING && api.type(L, 4) == LUA_TSTRING && !api.rawequal(L, 3, 4)) {
        api.where(L, 1);
        api.pushstring(L, "cannot ");
        api.pushvalue(L, UPVALUE(3));
        api.pushstring(L, " a ");
        api.pushvalue(L, 3);
        api.pushstring(L, " and a ");
        api.pushvalue(L, 4);
        api.pushstring(L, ": make both the same type first (for example Vector2.New(v.x, v.y))");
        api.concat(L, 8);
        return api.error(L);
    }
    api.settop(L, 2);
    return pw_call(L);
}

/* The budget C# reads and sets (the first three fields): Lua's bytes, the cap, and whether the cap holds now (off
 * while C# works). Behind it, freed small blocks wait in lists by their exact size for the next request of that size:
 * a state makes and drops the same few kinds of object (vectors, closures, short strings) all the time, and an exact
 * size never hands out a block smaller than asked, wherever it came from. What the lists hold is capped. */
#define POOL_MIN sizeof(void *)
#define POOL_MAX 256
#define POOL_CAP (8 << 20)

typedef void *(*lua_Alloc)(void *ud, void *ptr, size_t osize, size_t nsize);

typedef struct {
    int64_t used;
    int64_t limit;
    int32_t enforcing;
    lua_Alloc original;
    void *original_data;
    size_t pooled;
    void *free_blocks[POOL_MAX + 1];
} pw_budget;

static int poolable(size_t n) { return n >= POOL_MIN && n <= POOL_MAX; }

static void *take(pw_budget *b, size_t n, size_t kind)
{
    if (poolable(n) && b->free_blocks[n] != NULL) {
        void *p = b->free_blocks[n];
        b->free_blocks[n] = *(void **)p;
        b->pooled -= n;
        return p;
    }
    return b->original(b->original_data, NULL, kind, n);
}

static void give(pw_budget *b, void *p, size_t n)
{
    if (poolable(n) && b->pooled + n <= POOL_CAP) {
        *(void **)p = b->free_blocks[n];
        b->free_blocks[n] = p;
        b->pooled += n;
        return;
    }
    b->original(b->original_data, p, n, 0);
}

static void *pw_alloc(void *data, void *ptr, size_t osize, size_t nsize)
{
    pw_budget *b = data;
    /* without a block Lua passes the kind of object in osize, not a size */
    int64_t old = ptr == NULL ? 0 : (int64_t)osize;
    if (nsize == 0) {
        if (ptr != NULL) give(b, ptr, osize);
        b->used -= old;
        return NULL;
    }
    if (b->enforcing && (uint64_t)nsize > (uint64_t)old) {
        /* C# may have taken the state past the limit already */
        int64_t room = b->limit - (b->used - old);
        if (room < 0 || (uint64_t)nsize > (uint64_t)room) return NULL;
    }
    void *result;
    if (ptr == NULL) result = take(b, nsize, osize);
    else if (nsize == osize) result = ptr;
    else if (!poolable(osize) && !poolable(nsize)) result = b->original(b->original_data, ptr, osize, nsize);
    else {
        result = take(b, nsize, 0);
        if (result != NULL) {
            memcpy(result, ptr, osize < nsize ? osize : nsize);
            give(b, ptr, osize);
        }
    }
    if (result != NULL) b->used += (int64_t)nsize - old;
    return result;
}

/* A budget in front of the state's allocator as it is now; used is what the state holds already. */
pw_budget *pw_budget_new(lua_Alloc original, void *original_data, int64_t used, int64_t limit)
{
    pw_budget *b = calloc(1, sizeof(pw_budget));
    if (b == NULL) return NULL;
    b->original = original;
    b->original_data = original_data;
    b->used = used;
    b->limit = limit;
    return b;
}

/* Only after the state is closed: hands the waiting blocks back to Lua's own allocator. */
void pw_budget_free(pw_budget *b)
{
    for (size_t n = POOL_MIN; n <= POOL_MAX; n++)
        while (b->free_blocks[n] != NULL) {
            void *p = b->free_blocks[n];
            b->free_blocks[n] = *(void **)p;
            b->original(b->original_data, p, n, 0);
        }
    free(b);
}

/* A value type's number field: offset << 4 | kind, as Binding/ValueConverter.cs (ValueFields) writes it. */
static void push_field(lua_State *L, int object, long long descriptor)
{
    int kind = (int)(descriptor & 15);
    long long offset = descriptor >> 4;
    static const int sizes[] = { 0, 4, 8, 4, 4, 2, 2, 1, 1, 8 };
    if (api.type(L, object) != LUA_TUSERDATA || kind < 1 || kind > 9 || offset < 0
        || (unsigned long long)(offset + sizes[kind]) > api.rawlen(L, object)) {
        api.pushnil(L);
        return;
    }
    const unsigned char *p = (const unsigned char *)api.touserdata(L, object) + offset;
    switch (kind) {
    case 1: api.pushnumber(L, *(const float *)p); break;
    case 2: api.pushnumber(L, *(const double *)p); break;
    case 3: api.pushinteger(L, *(const int32_t *)p); break;
    case 4: api.pushinteger(L, *(const uint32_t *)p); break;
    case 5: api.pushinteger(L, *(const int16_t *)p); break;
    case 6: api.pushinteger(L, *(const uint16_t *)p); break;
    case 7: api.pushinteger(L, *(const uint8_t *)p); break;
    case 8: api.pushinteger(L, *(const int8_t *)p); break;
    default: api.pushinteger(L, *(const int64_t *)p); break;
    }
}

/* Calls the function in upvalue `fn` with this C function's first n arguments, keeping `results` results. */
static void call_upvalue(lua_State *L, int fn, int n, int results)
{
    api.pushvalue(L, UPVALUE(fn));
    for (int i = 1; i <= n; i++) api.pushvalue(L, i);
    api.callk(L, n, results, 0, NULL);
}

/* __index(o, k) past the methods: the getter in upvalue 3, which raises its own errors at level 2 (the script's line,
 * past this frame); else the Lua function in upvalue 4 (aliases, the error for an unknown name), which reports at
 * level 3. The VM calls __index with exactly (o, k). */
static int index_rest(lua_State *L)
{
    api.pushvalue(L, 2);
    if (api.rawget(L, UPVALUE(3)) != LUA_TNIL) {
        api.pushvalue(L, 1);
        api.callk(L, 1, 1, 0, NULL);
        return 1;
    }
    call_upvalue(L, 4, 2, 1);
    return 1;
}

/* __index of a bound class: upvalue 2 the methods, then index_rest. */
static int pw_class_index(lua_State *L)
{
    api.pushvalue(L, 2);
    if (api.rawget(L, UPVALUE(2)) != LUA_TNIL) return 1;
    return index_rest(L);
}

/* __index of a value type: upvalue 1 its number fields (name -> descriptor), then as a class's. */
static int pw_value_index(lua_State *L)
{
    api.pushvalue(L, 2);
    if (api.rawget(L, UPVALUE(1)) == LUA_TNUMBER) {
        push_field(L, 1, api.tointegerx(L, -1, NULL));
        return 1;
    }
    api.pushvalue(L, 2);
    if (api.rawget(L, UPVALUE(2)) != LUA_TNIL) return 1;
    return index_rest(L);
}

/* Lua calls this to make an __index: pw_new_index(numbers or nil, methods, getters, rest). */
static int pw_new_index(lua_State *L)
{
    api.settop(L, 4);
    api.pushcclosure(L, api.type(L, 1) == LUA_TNIL ? pw_class_index : pw_value_index, 4);
    return 1;
}

/* __newindex(o, k, v) of a bound type: the setter in upvalue 1, which raises its own errors at level 2; else the Lua
 * function in upvalue 2 (a table-crossing struct's fields, aliases, the errors), which reports at level 3. */
static int pw_newindex(lua_State *L)
{
    api.settop(L, 3);
    api.pushvalue(L, 2);
    if (api.rawget(L, UPVALUE(1)) != LUA_TNIL) {
        api.pushvalue(L, 1);
        api.pushvalue(L, 3);
        api.callk(L, 2, 0, 0, NULL);
        return 0;
    }
    call_upvalue(L, 2, 3, 0);
    return 0;
}

/* Lua calls this to make a __newindex: pw_new_newindex(setters, rest). */
static int pw_new_newindex(lua_State *L)
{
    api.settop(L, 2);
    api.pushcclosure(L, pw_newindex, 2);
    return 1;
}

/* The slot of a bound object's userdata at the index, or -1 for anything else (a value's block is never an int). */
int pw_object_slot(lua_State *L, int index)
{
    if (api.type(L, index) != LUA_TUSERDATA || api.rawlen(L, index) != sizeof(int32_t)) return -1;
    return *(const int32_t *)api.touserdata(L, index);
}

/* Pushes a value type's new userdata of `size` bytes with the metatable in registry slot `metatable`; returns its
 * block for C# to fill. */
void *pw_new_value(lua_State *L, size_t size, int metatable)
{
    void *block = api.newuserdatauv(L, size, 0);
    api.rawgeti(L, LUA_REGISTRYINDEX, metatable);
    api.setmetatable(L, -2);
    return block;
}

lua_CFunction pw_call_function(void) { return pw_call; }
lua_CFunction pw_new_newindex_function(void) { return pw_new_newindex; }
lua_CFunction pw_operator_function(void) { return pw_operator; }
lua_CFunction pw_new_index_function(void) { return pw_new_index; }
void *pw_allocator(void) { return (void *)pw_alloc; }
